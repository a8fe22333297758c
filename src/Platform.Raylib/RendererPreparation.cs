namespace CardRunner.Platform.Raylib;

/// <summary>
/// What the renderer needs that involves no GPU: font glyphs, the built-in meshes' vertices, particle pictures.
/// Started on worker threads before the window opens, so the first frame does not wait for them one after another.
/// </summary>
public sealed class RendererPreparation
{
    internal readonly Task<FontSet.Prepared> Fonts;
    /// <summary>The built-in meshes in raylib space, by level of detail (<see cref="RoundLod"/>) and then by type.</summary>
    internal readonly Task<MeshData[][]> Meshes;
    internal readonly Task<byte[][]> Particles;

    RendererPreparation()
    {
        Fonts = Task.Run(FontSet.Prepare);
        Meshes = Task.Run(BuildMeshes);
        Particles = Task.Run(ParticleDrawing.PaintAll);
    }

    public static RendererPreparation Start() => new();

    static MeshData[][] BuildMeshes()
    {
        var types = Enum.GetValues<PrimitiveType>();
        var levels = new MeshData[RoundLod.Levels][];
        for (int level = 0; level < levels.Length; level++)
        {
            levels[level] = new MeshData[types.Length];
            foreach (var t in types)
                levels[level][(int)t] = level > 0 && !RoundLod.IsRound(t) ? levels[0][(int)t] : RoundLod.Shape(t, level).ToRaylibSpace();
        }
        return levels;
    }
}
