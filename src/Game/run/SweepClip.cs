/*
 * Slides a target along its own sideways axis on a sine wave. Bind picks the target and stores its
 * rest position, each Sample advances the time and sets rest plus offset, and Rest zeroes the time
 * and puts the target back.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>While its bool is on, slides the animator's parent from side to side (the moving reward gate carries its picture along).</summary>
public sealed class SweepClip(float sweep, float period = 3f) : IAnimatorClip
{
    public float sweep = sweep;
    public float period = period;
    Transform? _target;
    Vector3 _rest;
    float _t;

    public void Bind(Animator animator)
    {
        _target = animator.transform.parent ?? animator.transform;
        _rest = _target.localPosition;
    }

    public void Changed(Animator animator, bool value) { }

    public void Sample(Animator animator, bool value, float secondsSinceChange, float deltaTime)
    {
        if (_target == null || !value || period <= 0f) return;
        _t += deltaTime;
        var right = _target.localRotation;
        // With a period of 3, 0.75 seconds give sin(π/2) = 1, the full sweep; 2.25 seconds give
        // the full sweep the other way.
        var offset = Vector3.Transform(new Vector3(sweep * MathF.Sin(_t * MathF.Tau / period), 0f, 0f), right);
        _target.localPosition = _rest + offset;
    }

    public void Rest(Animator animator)
    {
        _t = 0f;
        if (_target != null) _target.localPosition = _rest;
    }

    public IAnimatorClip Clone() => new SweepClip(sweep, period);
}
