using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// A body moved by the physics step: gravity, pushes, drag, and contact with the non-trigger colliders around it.
/// A kinematic body is moved only by its transform (so it follows its parent while attached).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    bool _isKinematic;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _sleeping = false;
            if (value) { pendingForce = pendingAcceleration = Vector3.Zero; }
        }
    }

    public bool useGravity = true;
    /// <summary>Multiplies <see cref="PhysicsWorld.gravity"/> for this body.</summary>
    public float gravityScale = 1f;
    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    public float mass = 1f;
    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>Keeps the rotation as it is (contacts do not tip the body flat).</summary>
    public bool freezeRotation;

    internal Vector3 pendingForce, pendingAcceleration;
    internal bool _sleeping;

    /// <summary>True while the body touched a surface that holds it up in the last fixed step.</summary>
    public bool isGrounded { get; internal set; }

    /// <summary>At rest on a surface: no motion until pushed again.</summary>
    public bool IsSleeping() => _sleeping;
    public void WakeUp() => _sleeping = false;
    public void Sleep() { _sleeping = true; velocity = angularVelocity = Vector3.Zero; }

    public Vector3 position { get => transform.position; set { transform.position = value; _sleeping = false; } }
    public Quaternion rotation { get => transform.rotation; set { transform.rotation = value; _sleeping = false; } }

    public void MovePosition(Vector3 p) => position = p;
    public void MoveRotation(Quaternion r) => rotation = r;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        _sleeping = false;
        float m = mass > 1e-6f ? mass : 1e-6f;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / m; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Spins the body; the mass stands in for its inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        _sleeping = false;
        float m = mass > 1e-6f ? mass : 1e-6f;
        float dt = World.Time.fixedDeltaTime;
        angularVelocity += mode switch
        {
            ForceMode.Force => torque / m * dt,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => torque / m,
            _ => torque,
        };
    }

    private protected override void OnCloned()
    {
        base.OnCloned();
        _sleeping = false;
        isGrounded = false;
    }
}
