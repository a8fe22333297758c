using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Turns its object about the up axis and lets it bob, so pickups catch the eye.</summary>
public class Spinner : Behaviour
{
    public float degreesPerSecond = 120f;
    public float bobHeight = 0.35f;
    public float bobSpeed = 3f;

    Vector3 _rest;
    float _phase;

    protected override void Start()
    {
        _rest = transform.localPosition;
        _phase = transform.position.Z * 0.37f;
    }

    protected override void Update()
    {
        transform.localRotation = Rotation.Euler(0f, degreesPerSecond * Time.deltaTime, 0f) * transform.localRotation;
        _phase += bobSpeed * Time.deltaTime;
        transform.localPosition = _rest + new Vector3(0f, bobHeight * MathF.Sin(_phase), 0f);
    }
}
