using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// The rectangle of a UI element, added next to its <see cref="Transform"/>. Sizes are reference units of the
/// canvas. The anchored position is kept in step with transform.localPosition (x, y) so code may move an element
/// either way; localScale and a z rotation of the transform apply around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100, 100);
    Vector2 _anchoredPosition;
    Vector2 _writtenLocal;
    bool _synced;

    public Vector2 anchorMin { get { Sync(); return _anchorMin; } set { Sync(); _anchorMin = value; Write(); } }
    public Vector2 anchorMax { get { Sync(); return _anchorMax; } set { Sync(); _anchorMax = value; Write(); } }
    public Vector2 pivot { get { Sync(); return _pivot; } set { Sync(); _pivot = value; Write(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; Write(); } }

    /// <summary>Pivot position relative to the anchor reference point (the anchors' rectangle at the pivot).</summary>
    public Vector2 anchoredPosition { get { Sync(); return _anchoredPosition; } set { Sync(); _anchoredPosition = value; Write(); } }

    /// <summary>Bottom-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var change = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Write();
        }
    }

    /// <summary>Top-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var change = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Write();
        }
    }

    /// <summary>The rectangle in its own space, origin at the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 localScale2 => new(transform.localScale.X, transform.localScale.Y);

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The root canvas this element is drawn on, if any.</summary>
    public Canvas? canvas => Canvas.RootOf(gameObject);

    // ---------- layout helpers ----------

    /// <summary>Makes the rectangle this big along an axis without moving its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parent = ParentSize();
        int i = (int)axis;
        float anchorSpan = i == 0 ? (_anchorMax.X - _anchorMin.X) * parent.X : (_anchorMax.Y - _anchorMin.Y) * parent.Y;
        if (i == 0) _sizeDelta.X = size - anchorSpan; else _sizeDelta.Y = size - anchorSpan;
        Write();
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        Sync();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        Write();
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each way), with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotPoint = null)
    {
        Sync();
        _anchorMin = _anchorMax = anchor;
        _pivot = pivotPoint ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        Write();
    }

    // ---------- screen space ----------

    /// <summary>Maps points of <see cref="rect"/> to screen pixels (row vectors, v * M).</summary>
    public Matrix3x2 LocalToScreenMatrix()
    {
        var root = gameObject.GetComponent<Canvas>();
        if (root != null && root.isRootCanvas) return root.RootMatrix();
        var local = LocalMatrix();
        var p = parentRect;
        return p == null ? local : local * p.LocalToScreenMatrix();
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in screen pixels.</summary>
    public Vector2[] GetScreenCorners()
    {
        var m = LocalToScreenMatrix();
        var r = rect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.xMin, r.yMin), m),
            Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
        };
    }

    /// <summary>Same order as the mobile engine: corners as 3D points (z 0), here in screen pixels.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var c = GetScreenCorners();
        for (int i = 0; i < 4 && i < corners.Length; i++) corners[i] = new Vector3(c[i], 0);
    }

    /// <summary>The smallest screen rectangle (pixels) that holds the element.</summary>
    public Rect GetScreenRect() => Bounds(LocalToScreenMatrix(), rect);

    /// <summary>A screen point in this element's own space (origin at the pivot); null if the element is squashed flat.</summary>
    public Vector2? ScreenToLocalPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix(), out var inv)) return null;
        return Vector2.Transform(screen, inv);
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var p = ScreenToLocalPoint(screen);
        return p.HasValue && rect.Contains(p.Value);
    }

    /// <summary>Screen pixels per unit of this element's own space (x and y).</summary>
    public Vector2 PixelScale()
    {
        var m = LocalToScreenMatrix();
        return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
    }

    internal static Rect Bounds(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Own space to the parent's space: scale and z rotation about the pivot, then the pivot's place.</summary>
    internal Matrix3x2 LocalMatrix()
    {
        Sync();
        var t = transform;
        var lp = t.localPosition;
        var m = Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y);
        float angle = ZAngleRadians(t.localRotation);
        if (angle != 0) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(lp.X, lp.Y);
        return m;
    }

    internal static float ZAngleRadians(Quaternion q)
    {
        if (q.IsIdentity) return 0;
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    // ---------- keeping anchoredPosition and localPosition in step ----------

    Vector2 Size()
    {
        var parent = ParentSize();
        return parent * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    Vector2 ParentSize() => parentRect?.rect.size ?? Vector2.Zero;

    Vector2 AnchorReference()
    {
        var p = parentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.rect;
        var lo = pr.min + _anchorMin * pr.size;
        var hi = pr.min + _anchorMax * pr.size;
        return lo + (hi - lo) * _pivot;
    }

    /// <summary>Takes up a direct change of transform.localPosition, then writes the position the anchors give.</summary>
    internal void Sync()
    {
        if (RawGameObject == null) return;
        var lp = transform.localPosition;
        var reference = AnchorReference();
        if (_synced && (lp.X != _writtenLocal.X || lp.Y != _writtenLocal.Y))
            _anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
        Place(lp, reference + _anchoredPosition);
    }

    void Write()
    {
        if (RawGameObject == null) return;
        Place(transform.localPosition, AnchorReference() + _anchoredPosition);
    }

    void Place(Vector3 lp, Vector2 want)
    {
        if (lp.X != want.X || lp.Y != want.Y) transform.localPosition = new Vector3(want.X, want.Y, lp.Z);
        _writtenLocal = want;
        _synced = true;
    }
}
