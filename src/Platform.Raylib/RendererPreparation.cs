namespace CardRunner.Platform.Raylib;

/// <summary>
/// What the renderer needs that involves no GPU: font glyphs, the built-in meshes' vertices, particle pictures.
/// Started on worker threads before the window opens, so the first frame does not wait for them one after another.
/// </summary>
public sealed class RendererPreparation
{
    internal readonly Task<FontSet.Prepared> Fonts;
    internal readonly Task<(MeshData[] fine, MeshData[] coarse)> Meshes;
    internal readonly Task<byte[][]> Particles;

    RendererPreparation()
    {
        Fonts = Task.Run(FontSet.Prepare);
        Meshes = Task.Run(BuildMeshes);
        Particles = Task.Run(ParticleDrawing.PaintAll);
    }

    public static RendererPreparation Start() => new();

    static (MeshData[], MeshData[]) BuildMeshes()
    {
        var types = Enum.GetValues<PrimitiveType>();
        var fine = new MeshData[types.Length];
        var coarse = new MeshData[types.Length];
        foreach (var t in types)
        {
            fine[(int)t] = MeshData.For(t).ToRaylibSpace();
            coarse[(int)t] = MeshData.Coarse(t).ToRaylibSpace();
        }
        return (fine, coarse);
    }
}
