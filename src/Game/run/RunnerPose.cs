using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Swings the runner's arms and legs in step with the distance run; eases to a stand when stopped.</summary>
public class RunnerPose : Behaviour
{
    public SplineFollower? follower;
    public Transform? armL, armR, legL, legR;
    /// <summary>Distance covered by one full stride.</summary>
    public float strideLength = 9f;
    public float legSwing = 38f;
    public float armSwing = 32f;

    float _phase, _lastDistance, _amount;

    protected override void LateUpdate()
    {
        if (follower == null) return;
        float moved = follower.distance - _lastDistance;
        _lastDistance = follower.distance;
        bool running = follower.follow && follower.followSpeed > 0f && moved > 0f;
        _phase += moved / strideLength * 2f * MathF.PI;
        _amount = Mathf.MoveTowards(_amount, running ? 1f : 0f, Time.deltaTime * 6f);
        float s = MathF.Sin(_phase) * _amount;
        Swing(legL, s * legSwing);
        Swing(legR, -s * legSwing);
        Swing(armL, -s * armSwing);
        Swing(armR, s * armSwing);
    }

    static void Swing(Transform? limb, float degrees)
    {
        if (limb != null) limb.localRotation = Rotation.Euler(degrees, 0f, 0f);
    }
}
