using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = CardRunner.Platform.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// GPU meshes of the static batches: each batch's parts merged by place (cells along the ground, so what lies
/// behind the camera is culled) and by material, one mesh per cell and material. A part that stops being drawn as
/// it was combined is taken out of its merged mesh, which is rebuilt from the rest. The light of the fixed pieces is
/// worked out once, into their vertex colours: they neither move nor turn, and the sun stands still.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Side of the ground cells, in world units: small enough to cull, big enough for few draws.</summary>
    public const float CellSize = 150f;
    /// <summary>Beyond this distance (to the nearest point of its bounds) a cell is drawn with coarse shapes.</summary>
    public const float CoarseDistance = 90f;
    /// <summary>Frames a batch may go undrawn before its meshes are freed.</summary>
    const int KeepFrames = 30;

    internal sealed class Chunk
    {
        public EngineTexture? Texture;
        public float Gloss;
        public readonly List<int> Parts = new();
        public int Vertices;
        public Mesh Mesh;
        /// <summary>The same parts with fewer facets, for when the cell is far.</summary>
        public Mesh Coarse;
        public bool HasMesh;
        public bool Dirty = true;
        /// <summary>Bounding sphere in engine space.</summary>
        public Vector3 Centre;
        public float Radius;
    }

    sealed class Gpu
    {
        public required StaticBatch Source;
        public readonly List<Chunk> Chunks = new();
        public int[] PartChunk = [];
        public bool[] Shown = [];
        public int PartCount;
        public int LastFrame;
        /// <summary>The light the merged meshes' colours were lit with.</summary>
        public Lighting Light;
    }

    readonly MeshData[] _meshData;
    readonly MeshData[] _coarseData;
    readonly List<Gpu> _all = new();
    readonly MeshBuffer _buffer = new(8192);

    /// <summary>The built-in meshes in raylib space, full and coarse, indexed by <see cref="PrimitiveType"/>.</summary>
    public StaticBatches(MeshData[] meshData, MeshData[] coarseData)
    {
        _meshData = meshData;
        _coarseData = coarseData;
    }

    /// <summary>The batch's merged meshes, brought up to date with its parts and lit by <paramref name="light"/>.</summary>
    public List<Chunk> Prepare(StaticBatch batch, int frame, Lighting light)
    {
        if (batch.BackendHandle is not Gpu gpu || gpu.PartCount != batch.parts.Count)
        {
            if (batch.BackendHandle is Gpu old) Free(old);
            gpu = Split(batch);
            batch.BackendHandle = gpu;
            _all.Add(gpu);
        }
        gpu.LastFrame = frame;
        if (gpu.Light != light)
        {
            gpu.Light = light;
            foreach (var chunk in gpu.Chunks) chunk.Dirty = true;
        }
        var parts = batch.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            bool shown = StaticBatch.StillAsCombined(parts[i]);
            if (shown == gpu.Shown[i]) continue;
            gpu.Shown[i] = shown;
            gpu.Chunks[gpu.PartChunk[i]].Dirty = true;
        }
        foreach (var chunk in gpu.Chunks)
            if (chunk.Dirty) Rebuild(gpu, chunk);
        return gpu.Chunks;
    }

    Gpu Split(StaticBatch batch)
    {
        var gpu = new Gpu { Source = batch, PartCount = batch.parts.Count };
        gpu.PartChunk = new int[batch.parts.Count];
        gpu.Shown = new bool[batch.parts.Count];
        var open = new Dictionary<(int, int, EngineTexture?, float), int>();
        var parts = batch.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var at = p.localToWorld.Translation;
            // Cells centred on the world's axes, so a track laid along one of them stays in one row of cells.
            var key = ((int)MathF.Floor(at.X / CellSize + 0.5f), (int)MathF.Floor(at.Z / CellSize + 0.5f), p.texture, p.glossiness);
            int verts = _meshData[(int)p.mesh].VertexCount;
            if (!open.TryGetValue(key, out int c) || gpu.Chunks[c].Vertices + verts > MeshBuffer.MaxVertices)
            {
                c = gpu.Chunks.Count;
                gpu.Chunks.Add(new Chunk { Texture = p.texture, Gloss = p.glossiness });
                open[key] = c;
            }
            gpu.Chunks[c].Parts.Add(i);
            gpu.Chunks[c].Vertices += verts;
            gpu.PartChunk[i] = c;
            gpu.Shown[i] = StaticBatch.StillAsCombined(p);
        }
        return gpu;
    }

    void Rebuild(Gpu gpu, Chunk chunk)
    {
        chunk.Dirty = false;
        Unload(chunk);
        Fill(gpu, chunk, _coarseData);
        if (_buffer.VertexCount == 0) return;
        chunk.Coarse = _buffer.Upload();
        Fill(gpu, chunk, _meshData);
        chunk.Mesh = _buffer.Upload();
        chunk.HasMesh = true;
        var min = Axes.FromRaylib(_buffer.Min);
        var max = Axes.FromRaylib(_buffer.Max);
        chunk.Centre = (min + max) / 2;
        chunk.Radius = Vector3.Distance(min, max) / 2;
    }

    /// <summary>The buffer refilled with the chunk's shown parts in the given shapes.</summary>
    void Fill(Gpu gpu, Chunk chunk, MeshData[] shapes)
    {
        var parts = gpu.Source.parts;
        _buffer.Clear();
        foreach (int i in chunk.Parts)
        {
            if (!gpu.Shown[i]) continue;
            var p = parts[i];
            _buffer.Append(shapes[(int)p.mesh], Axes.RowModel(p.localToWorld), Axes.ToRaylib(p.color), gpu.Light);
        }
    }

    /// <summary>Frees the meshes of batches that were not drawn lately: their scene has gone, or they are hidden.</summary>
    public void Sweep(int frame)
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var gpu = _all[i];
            if (frame - gpu.LastFrame <= KeepFrames && !gpu.Source.IsDestroyed) continue;
            Free(gpu);
            if (ReferenceEquals(gpu.Source.BackendHandle, gpu)) gpu.Source.BackendHandle = null;
        }
    }

    static void Unload(Chunk c)
    {
        if (!c.HasMesh) return;
        UnloadMesh(c.Mesh);
        UnloadMesh(c.Coarse);
        c.HasMesh = false;
    }

    void Free(Gpu gpu)
    {
        foreach (var c in gpu.Chunks) Unload(c);
        _all.Remove(gpu);
    }

    public void Dispose()
    {
        for (int i = _all.Count - 1; i >= 0; i--) Free(_all[i]);
    }
}
