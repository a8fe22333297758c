using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// Base for clips that move one transform: the animator's own, or the child at <see cref="targetPath"/>
/// (a path like "Body/Card", kept as a path so that cloned animators find their own child).
/// </summary>
public abstract class AnimatorClip : IAnimatorClip
{
    public string? targetPath;
    protected Transform? target;
    protected Vector3 restPosition, restScale = Vector3.One;
    protected Quaternion restRotation = Quaternion.Identity;

    protected AnimatorClip(string? targetPath = null) => this.targetPath = targetPath;

    public virtual void Bind(Animator animator)
    {
        target = string.IsNullOrEmpty(targetPath) ? animator.transform : animator.transform.Find(targetPath!);
        if (target == null)
        {
            animator.Log.Error($"Animator clip target \"{targetPath}\" was not found under {animator.gameObject.name}");
            return;
        }
        restPosition = target.localPosition;
        restRotation = target.localRotation;
        restScale = target.localScale;
    }

    public virtual void Changed(Animator animator, bool value) { }
    public abstract void Sample(Animator animator, bool value, float secondsSinceChange, float deltaTime);

    public virtual void Rest(Animator animator)
    {
        if (target == null) return;
        target.localPosition = restPosition;
        target.localRotation = restRotation;
        target.localScale = restScale;
    }

    public virtual IAnimatorClip Clone()
    {
        var c = (AnimatorClip)MemberwiseClone();
        c.target = null;
        return c;
    }
}

/// <summary>A clip given as a function of (animator, value, seconds since the change).</summary>
public sealed class DelegateClip(Action<Animator, bool, float> pose, Action<Animator>? rest = null) : IAnimatorClip
{
    public void Bind(Animator animator) { }
    public void Changed(Animator animator, bool value) { }
    public void Sample(Animator animator, bool value, float secondsSinceChange, float deltaTime) => pose(animator, value, secondsSinceChange);
    public void Rest(Animator animator) => rest?.Invoke(animator);
    public IAnimatorClip Clone() => new DelegateClip(pose, rest);
}

/// <summary>
/// Plays once each time the bool turns true and runs to its end even if the bool drops meanwhile.
/// Its offset is added on top of whatever else moves the object, so it works on moving objects.
/// </summary>
public abstract class OneShotClip : AnimatorClip
{
    public float duration;
    float _t = -1f;

    protected OneShotClip(float duration, string? targetPath) : base(targetPath) => this.duration = duration;

    public bool isPlaying => _t >= 0f;

    public override void Changed(Animator animator, bool value)
    {
        if (value) _t = 0f;
    }

    public override void Sample(Animator animator, bool value, float secondsSinceChange, float deltaTime)
    {
        if (target == null || _t < 0f) return;
        _t += deltaTime;
        float u = duration > 0f ? Mathf.Clamp01(_t / duration) : 1f;
        Apply(u);
        if (u >= 1f) { Apply(1f); _t = -1f; }
    }

    public override void Rest(Animator animator)
    {
        _t = -1f;
        Clear();
    }

    /// <summary>Poses the object at progress <paramref name="u"/> in [0, 1]; at 1 it must leave no offset.</summary>
    protected abstract void Apply(float u);
    protected abstract void Clear();

    public override IAnimatorClip Clone()
    {
        var c = (OneShotClip)base.Clone();
        c._t = -1f;
        return c;
    }
}

/// <summary>True -> up by <see cref="height"/> and back down once.</summary>
public sealed class HopClip(float height = 0.5f, float duration = 0.4f, string? targetPath = null) : OneShotClip(duration, targetPath)
{
    public float height = height;
    Vector3 _applied;

    protected override void Apply(float u)
    {
        var offset = new Vector3(0f, height * 4f * u * (1f - u), 0f);
        target!.localPosition += offset - _applied;
        _applied = offset;
    }

    protected override void Clear()
    {
        if (target != null) target.localPosition -= _applied;
        _applied = Vector3.Zero;
    }

    public override IAnimatorClip Clone() { var c = (HopClip)base.Clone(); c._applied = Vector3.Zero; return c; }
}

/// <summary>True -> the scale swells by <see cref="amount"/> and settles back once (a press, a pop).</summary>
public sealed class PunchScaleClip(float amount = 0.2f, float duration = 0.3f, string? targetPath = null) : OneShotClip(duration, targetPath)
{
    public float amount = amount;
    float _appliedFactor = 1f;

    protected override void Apply(float u)
    {
        float f = 1f + amount * MathF.Sin(MathF.PI * u);
        if (u >= 1f) f = 1f;
        target!.localScale = target.localScale / _appliedFactor * f;
        _appliedFactor = f;
    }

    protected override void Clear()
    {
        if (target != null && _appliedFactor != 0f) target.localScale /= _appliedFactor;
        _appliedFactor = 1f;
    }

    public override IAnimatorClip Clone() { var c = (PunchScaleClip)base.Clone(); c._appliedFactor = 1f; return c; }
}

/// <summary>
/// True -> blends from the rest pose to a target local pose over <see cref="duration"/>; false -> back.
/// Parts of the pose left null stay at rest.
/// </summary>
public class PoseClip : AnimatorClip
{
    public Vector3? position;
    public Quaternion? rotation;
    public Vector3? scale;
    public float duration;
    float _w;

    public PoseClip(Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null, float duration = 0.25f, string? targetPath = null)
        : base(targetPath)
    {
        this.position = position; this.rotation = rotation; this.scale = scale; this.duration = duration;
    }

    /// <summary>0 at rest, 1 at the target pose.</summary>
    public float weight => _w;

    protected virtual Vector3 TargetPosition => position ?? restPosition;

    public override void Sample(Animator animator, bool value, float secondsSinceChange, float deltaTime)
    {
        if (target == null) return;
        float goal = value ? 1f : 0f;
        if (_w == goal) return;
        // At rest until now: the rest pose is wherever layout or scene code left the object.
        if (_w == 0f) CaptureRest();
        _w = duration > 0f ? Mathf.MoveTowards(_w, goal, deltaTime / duration) : goal;
        float s = Mathf.SmoothStep(0f, 1f, _w);
        if (DrivesPosition) target.localPosition = Vector3.Lerp(restPosition, TargetPosition, s);
        if (rotation is { } r) target.localRotation = Quaternion.Slerp(restRotation, r, s);
        if (scale is { } sc) target.localScale = Vector3.Lerp(restScale, sc, s);
    }

    bool DrivesPosition => position != null || this is SlideClip;

    void CaptureRest()
    {
        restPosition = target!.localPosition;
        restRotation = target.localRotation;
        restScale = target.localScale;
    }

    // Only the parts this clip drives go back, and only if it moved them, so other code may move the rest freely.
    public override void Rest(Animator animator)
    {
        if (target == null || _w == 0f) { _w = 0f; return; }
        _w = 0f;
        if (DrivesPosition) target.localPosition = restPosition;
        if (rotation != null) target.localRotation = restRotation;
        if (scale != null) target.localScale = restScale;
    }

    public override IAnimatorClip Clone() { var c = (PoseClip)base.Clone(); c._w = 0f; return c; }
}

/// <summary>True -> moves by <see cref="offset"/> from the rest position (local units); false -> back.</summary>
public sealed class SlideClip(Vector3 offset, float duration = 0.25f, string? targetPath = null) : PoseClip(null, null, null, duration, targetPath)
{
    public Vector3 offset = offset;
    protected override Vector3 TargetPosition => restPosition + offset;
}
