using System.Numerics;

namespace CardRunner.Platform;

/// <summary>One live particle as the renderer draws it: world position, size (world units), colour, rotation (degrees about the view axis).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public Color color;
    public float rotation;
    public float angularVelocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a sphere of <see cref="ParticleSystem.shapeRadius"/>, flying outward in any direction.</summary>
    Sphere,
    /// <summary>Like Sphere but only towards the emitter's up side.</summary>
    Hemisphere,
    /// <summary>Around the emitter's up axis within <see cref="ParticleSystem.coneAngle"/> degrees.</summary>
    Cone,
}

/// <summary>How the renderer should draw each particle when no texture is given.</summary>
public enum ParticleLook { Circle, Square, Star, Heart, Soft }

public enum ParticleSimulationSpace
{
    /// <summary>Live particles move along when the emitter moves.</summary>
    Local,
    /// <summary>Live particles stay where they were born.</summary>
    World,
}
