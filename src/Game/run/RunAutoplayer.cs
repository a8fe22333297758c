using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The built-in player of a stage (--autoplay): starts the run after a moment and steers through the same
/// steering step as a finger, weaving across the track so every lane gets visited.
/// </summary>
public class RunAutoplayer : Behaviour
{
    public Player? player;
    /// <summary>Real seconds on the hub before the run starts, so the hub can be seen.</summary>
    public float startDelay = 1.2f;
    /// <summary>Sideways positions to steer for, in turn, one every <see cref="laneSeconds"/>.</summary>
    public float[] lanes = [-10f, 8f, 0f, 14f, -14f, 4f];
    public float laneSeconds = 2.5f;
    /// <summary>Pixels per fixed step the virtual finger moves at most.</summary>
    public float maxPixelsPerStep = 20f;

    float _wait;
    float _laneTime;
    int _lane;

    protected override void Start() => _wait = startDelay;

    protected override void Update()
    {
        var p = player;
        if (p == null || p.isStartTouched) return;
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;
        p.StartTouch();
        UIManager.Instance?.canvas?.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        var p = player;
        if (p == null || !p.isStartTouched || !p.IsStart || p.InputStop || p.follower.spline == null) return;
        _laneTime += Time.deltaTime;
        if (_laneTime >= laneSeconds) { _laneTime = 0f; _lane = (_lane + 1) % lanes.Length; }
        float gap = lanes[_lane] - p.follower.motion.offset.X;
        if (MathF.Abs(gap) < 0.2f) return;
        // The steering step moves the offset by dx × dt × touchSpeed.
        float dx = Math.Clamp(gap / (Time.deltaTime * p.touchSpeed), -maxPixelsPerStep, maxPixelsPerStep);
        p.Steer(new Vector2(dx, 0f), Time.deltaTime);
    }
}
