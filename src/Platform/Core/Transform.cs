/*
 * Links objects into a parent-child tree and turns each one's local position, rotation and scale
 * into a world pose. Only the local values and the links are the source of truth: setters for
 * world values convert into the parent's space and store local ones. Every change marks the
 * subtree stale, and the next read of a world value recomputes up the parent chain. Relinking goes
 * through SetParent, which also tells the world, since a new parent can switch the object on or
 * off.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>Local pose relative to the parent; world pose is derived on demand and kept until this or a parent moves.</summary>
public class Transform : Component
{
    // The world pose, worked out when first asked for after a change. A changed transform marks its whole subtree
    // stale; a stale transform's children are always stale too, so marking stops at the first one already stale.
    bool _stale = true;
    Matrix4x4 _world;
    Quaternion _worldRotation;
    Vector3 _worldScale;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    /// <summary>
    /// The list order is the sibling order, and each entry's _parent must point back here, so
    /// change both together.
    /// </summary>
    internal readonly List<Transform> children = new();
    Transform? _parent;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public ListView<Transform> Children => new(children);
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkStale(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkStale(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkStale(); } }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set { _localRotation = Rotation.Euler(value); MarkStale(); }
    }

    void MarkStale()
    {
        // Relies on Refresh clearing a parent's flag before its child's.
        if (_stale) return;
        _stale = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    /// <summary>Brings the cached world pose up to date, parents first.</summary>
    void Refresh()
    {
        if (!_stale) return;
        // With row vectors the leftmost factor acts first: scale, then rotate, then move.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            // Local first, then parent: local (1,0,0) under an unrotated parent at (5,0,0) with
            // scale 2 lands at 1*2+5 = (7,0,0).
            _world = local * _parent._world;
            // Quaternion products apply the right factor first, the reverse of the matrix order
            // above; normalizing stops rounding errors growing down the chain.
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            // Multiplied axis by axis, ignoring any rotation between the two.
            _worldScale = _parent._worldScale * _localScale;
        }
        _stale = false;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        // Solves parent * local = value for local, so the parent's rotation cancels out.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 position
    {
        // Needs only the parent's matrix, so this transform's own cache may stay stale.
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Vector3 lossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    /// <summary>Object-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector3 forward { get => Vector3.Transform(Rotation.Forward, rotation); set => rotation = Rotation.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Rotation.Right, rotation);
    public Vector3 up => Vector3.Transform(Rotation.Up, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }
    /// <summary>
    /// Uses rotation only, so the vector keeps its length whatever the scale or position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>Moves by a vector in world space (or local axes when <paramref name="relativeToSelf"/>).</summary>
    public void Translate(Vector3 d, bool relativeToSelf = false) => position += relativeToSelf ? TransformDirection(d) : d;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Rotation.Euler(eulerDegrees);
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        // Turns the offset from the point: position (2,0,0) taken 180 degrees about the Y axis
        // through the origin becomes (-2,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }
    /// <summary>
    /// Targets within 0.00001 units give no usable direction, so the rotation is left alone.
    /// </summary>
    public void LookAt(Vector3 target) { var d = target - position; if (d.LengthSquared() > 1e-10f) rotation = Rotation.LookRotation(d); }

    /// <summary>Attaches to a new parent. With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local pose is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starts at the new parent itself, so self-parenting throws too. It runs before any
        // change; a cycle would make root and Refresh loop without end.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"cannot parent {name} under its own child");
        // Must be read before relinking, because the world compares it with the state afterwards.
        var wasActive = gameObject.activeInHierarchy;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Captured while the old parent still applies.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            // These setters convert through _parent, so they must follow the relinking.
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed when the local pose is kept, as no setter has run then.
        MarkStale();
        // Comes last because it can run Awake, OnEnable or OnDisable, which should see the
        // finished links and pose.
        World.OnParentChanged(gameObject, wasActive);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world scale is used as the local one.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        // Clamped after the removal: of three siblings two remain, so int.MaxValue becomes 2, the
        // end.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by name, or by a path like "A/B".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only, first match in sibling order, so a deeper object
            // needs its full path.
            foreach (var c in t.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Iterates a copy, since SetParent removes each child from the list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }
}
