using System.Numerics;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// How many facets a round built-in mesh (sphere, cylinder, capsule) needs for its size on screen. Level 0 is the full
/// shape; each further level has fewer slices round its axis. A circle drawn with n slices strays from the true one
/// by r(1 - cos(pi/n)) pixels at r pixels of radius, so the coarsest level under a pixel budget looks the same while
/// costing a fraction of the vertices: a software rasteriser's time goes mostly to vertices and triangle setup.
/// </summary>
public static class RoundLod
{
    /// <summary>Slices round the axis per level above 0 (level 0 is the full shape).</summary>
    static readonly int[] SlicesOf = [0, 20, 16, 12, 10, 8, 6, 4];
    /// <summary>
    /// Rows of a sphere (an even number, so it keeps its equator) and of a capsule's end caps, per level: enough that
    /// the outline strays no more from top to bottom than round the axis.
    /// </summary>
    static readonly int[] RingsOf = [0, 10, 8, 8, 6, 6, 4, 2];
    static readonly int[] CapRingsOf = [0, 5, 4, 4, 3, 3, 2, 2];

    public const int Levels = 8;

    /// <summary>How far, as a share of the radius, each level's outline strays inward: 1 - cos(pi / slices).</summary>
    static readonly float[] StrayOf = [.. SlicesOf.Select(n => n == 0 ? 0f : 1f - MathF.Cos(MathF.PI / n))];

    /// <summary>The shape of a built-in mesh at a level; boxes and flat shapes are the same at every level.</summary>
    public static MeshData Shape(PrimitiveType type, int level) => level == 0 ? MeshData.For(type) : type switch
    {
        PrimitiveType.Sphere => MeshData.Sphere(0.5f, RingsOf[level], SlicesOf[level]),
        PrimitiveType.Cylinder => MeshData.Cylinder(0.5f, 2f, SlicesOf[level]),
        PrimitiveType.Capsule => MeshData.Capsule(0.5f, 2f, CapRingsOf[level], SlicesOf[level]),
        _ => MeshData.For(type),
    };

    /// <summary>The coarsest level whose outline strays at most <paramref name="maxErrorPixels"/> from the true one.</summary>
    public static int Level(float radiusPixels, float maxErrorPixels)
    {
        for (int level = Levels - 1; level > 0; level--)
            if (radiusPixels * StrayOf[level] <= maxErrorPixels) return level;
        return 0;
    }

    /// <summary>
    /// World radius of a round mesh's curve under an engine-space model matrix: half a unit in its own space, across x
    /// and z for the upright ones (their length along y is drawn by straight sides), in every direction for a sphere.
    /// </summary>
    public static float Radius(PrimitiveType mesh, in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        float across = MathF.Max(x, z);
        if (mesh == PrimitiveType.Sphere) across = MathF.Max(across, new Vector3(m.M21, m.M22, m.M23).LengthSquared());
        return 0.5f * MathF.Sqrt(across);
    }

    public static bool IsRound(PrimitiveType mesh) => mesh is PrimitiveType.Sphere or PrimitiveType.Cylinder or PrimitiveType.Capsule;
}
