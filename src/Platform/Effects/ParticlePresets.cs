/*
 * Overwrites emission, motion and look settings on a ParticleSystem the caller supplies, in place,
 * and hands the same instance back. Nothing here starts playback: the system's own Play does, and
 * its first burst waits for the next Simulate step, so a preset applied right after activation
 * still shapes that burst. Fields a preset leaves out, such as lifetimeVariance or
 * simulationSpace, keep their earlier values when a system is reused.
 */
namespace CardRunner.Platform;

/// <summary>Ready settings for the game's effects; each returns the system for chaining.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// One array shared by every confetti system, so editing an element through palette recolours
    /// them all.
    /// </summary>
    static readonly Color[] ConfettiColours =
    [
        Color.Hex("#FF4D6D"), Color.Hex("#FFD166"), Color.Hex("#06D6A0"), Color.Hex("#4CC9F0"), Color.Hex("#B388FF"), Color.Hex("#FF9F1C"),
    ];

    /// <summary>Paper squares shot upward that tumble down.</summary>
    public static ParticleSystem Confetti(ParticleSystem ps)
    {
        ps.shape = ParticleShape.Cone; ps.coneAngle = 35f; ps.shapeRadius = 0.3f;
        // One cycle spawns about 60 + 25 × 2 = 110 particles, under the cap of 240.
        ps.burstCount = 60; ps.emissionRate = 25f; ps.duration = 2f; ps.loop = false;
        ps.startLifetime = 2.5f; ps.startSpeed = 7f; ps.speedVariance = 0.4f;
        ps.startSize = 0.12f; ps.sizeVariance = 0.3f; ps.endSizeMultiplier = 1f;
        ps.palette = ConfettiColours; ps.endColor = new Color(1f, 1f, 1f, 0.6f);
        // Gravity against damping settles the fall near 0.6 × 9.81 / 1.2 ≈ 4.9 units per second.
        ps.gravity = 0.6f; ps.damping = 1.2f; ps.rotationSpeed = 540f;
        ps.look = ParticleLook.Square; ps.maxParticles = 240;
        return ps;
    }

    /// <summary>Short bright stars around the object (level up, bonus).</summary>
    public static ParticleSystem Sparkles(ParticleSystem ps)
    {
        ps.shape = ParticleShape.Sphere; ps.shapeRadius = 0.4f;
        ps.burstCount = 20; ps.emissionRate = 30f; ps.duration = 1f; ps.loop = false;
        ps.startLifetime = 0.7f; ps.startSpeed = 1.5f; ps.startSize = 0.15f; ps.endSizeMultiplier = 0.2f;
        // Spawn prefers a non-empty palette over startColor, so a palette left by another preset
        // must be cleared.
        ps.startColor = Color.Hex("#FFF3A0"); ps.palette = null; ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.gravity = -0.05f; ps.damping = 2f; ps.rotationSpeed = 180f;
        ps.look = ParticleLook.Star; ps.maxParticles = 120;
        return ps;
    }

    /// <summary>Slow grey puffs that rise, grow and fade (penalties).</summary>
    public static ParticleSystem Smoke(ParticleSystem ps)
    {
        ps.shape = ParticleShape.Hemisphere; ps.shapeRadius = 0.3f;
        ps.burstCount = 10; ps.emissionRate = 12f; ps.duration = 1f; ps.loop = false;
        // Puffs grow from about 0.35 to 0.35 × 2.2 = 0.77.
        ps.startLifetime = 1.4f; ps.startSpeed = 0.6f; ps.startSize = 0.35f; ps.endSizeMultiplier = 2.2f;
        ps.startColor = new Color(0.45f, 0.45f, 0.5f, 0.8f); ps.palette = null; ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.gravity = -0.08f; ps.damping = 0.8f; ps.rotationSpeed = 40f;
        ps.look = ParticleLook.Soft; ps.maxParticles = 80;
        return ps;
    }

    /// <summary>Pink hearts floating up (favour, merge).</summary>
    public static ParticleSystem Hearts(ParticleSystem ps)
    {
        ps.shape = ParticleShape.Cone; ps.coneAngle = 30f; ps.shapeRadius = 0.25f;
        ps.burstCount = 8; ps.emissionRate = 6f; ps.duration = 1.5f; ps.loop = false;
        ps.startLifetime = 1.6f; ps.startSpeed = 1.2f; ps.startSize = 0.25f; ps.endSizeMultiplier = 1.3f;
        // The palette wins here; startColor counts only if the palette is later removed.
        ps.startColor = Color.Hex("#FF5C8A"); ps.palette = [Color.Hex("#FF5C8A"), Color.Hex("#FF8FB1"), Color.Hex("#FF3D6E")];
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.gravity = -0.1f; ps.damping = 0.5f; ps.rotationSpeed = 30f;
        ps.look = ParticleLook.Heart; ps.maxParticles = 60;
        return ps;
    }
}
