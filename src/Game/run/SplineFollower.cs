using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Moves its object along a spline at <see cref="followSpeed"/> units a second while <see cref="follow"/> is on.</summary>
public class SplineFollower : Behaviour
{
    SplineComputer? _spline;

    public float followSpeed;
    public bool follow = true;
    public MotionModule motion = new();
    /// <summary>World distance travelled from the start of the spline.</summary>
    public float distance;

    /// <summary>Raised once when the end of the spline is reached.</summary>
    public event Action? onEndReached;
    bool _endRaised;

    public SplineComputer? spline
    {
        get => _spline;
        set
        {
            _spline = value;
            _endRaised = false;
            if (_spline != null) ApplyMotion();
        }
    }

    public double percent => _spline == null || _spline.CalculateLength() <= 0f ? 0 : distance / _spline.CalculateLength();

    public SplineSample result => _spline?.EvaluateDistance(distance) ?? default;

    public void SetDistance(float d)
    {
        distance = d;
        if (_spline != null) ApplyMotion();
    }

    protected override void Update()
    {
        if (!follow || _spline == null) return;
        float len = _spline.CalculateLength();
        distance = Math.Clamp(distance + followSpeed * Time.deltaTime, 0f, len);
        ApplyMotion();
        if (distance >= len && !_endRaised)
        {
            _endRaised = true;
            onEndReached?.Invoke();
        }
    }

    /// <summary>Puts the object on the spline at the current distance with the motion offsets.</summary>
    public void ApplyMotion()
    {
        if (_spline == null) return;
        var s = _spline.EvaluateDistance(distance);
        transform.position = s.position + s.right * motion.offset.X + s.up * motion.offset.Y;
        transform.rotation = Rotation.LookRotation(s.forward, s.up) * Rotation.Euler(motion.rotationOffset);
    }
}
