using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = CardRunner.Platform.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// GPU meshes of the static batches: each batch's parts merged by place (cells along the ground, so what lies
/// behind the camera is culled) and by material, one mesh per cell and material. A part that stops being drawn as
/// it was combined is taken out of its merged mesh, which is rebuilt from the rest. The light of the fixed pieces is
/// worked out once, into their vertex colours: they neither move nor turn, and the sun stands still. Each cell has a
/// merged mesh per level of detail, made when first drawn: the farther the cell, the fewer facets its round parts get.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Side of the ground cells, in world units: small enough to cull, big enough for few draws.</summary>
    public const float CellSize = 150f;
    /// <summary>
    /// From these distances (to the nearest point of a cell's bounds, for a view 960 pixels high with a 60 degree field)
    /// a cell is drawn at the next level of detail; a part's shape there strays at most <see cref="MaxErrorPixels"/>
    /// from its full one. A taller view takes the same levels proportionally farther away.
    /// </summary>
    static readonly float[] LevelDistance = [0f, 90f, 200f, 360f, 800f];
    const float ReferencePixelsPerUnit = 831.4f;
    const float MaxErrorPixels = 1.05f;
    /// <summary>Frames a batch may go undrawn before its meshes are freed.</summary>
    const int KeepFrames = 30;

    internal sealed class Chunk
    {
        public EngineTexture? Texture;
        public float Gloss;
        public readonly List<int> Parts = new();
        public int Vertices;
        /// <summary>The merged mesh at each level of detail, once made.</summary>
        public readonly Mesh[] Levels = new Mesh[LevelDistance.Length];
        public readonly bool[] Made = new bool[LevelDistance.Length];
        /// <summary>Whether any part is shown.</summary>
        public bool HasMesh;
        public bool Dirty = true;
        public Gpu Owner = null!;
        /// <summary>Bounding sphere in engine space.</summary>
        public Vector3 Centre;
        public float Radius;
    }

    internal sealed class Gpu
    {
        static int _made;
        /// <summary>Tells this batch's meshes from those of one made before or after it.</summary>
        public readonly int Id = ++_made;
        public required StaticBatch Source;
        public readonly List<Chunk> Chunks = new();
        public int[] PartChunk = [];
        public bool[] Shown = [];
        public int PartCount;
        /// <summary>Faces of each part that other shown parts hide, and a number that changes whenever they do.</summary>
        public byte[] Hidden = [];
        public int HiddenVersion;
        /// <summary>The hidden faces being worked out on a worker, and whether the parts shown changed meanwhile.</summary>
        public Task<byte[]>? Finding;
        public bool FindAgain;
        public int LastFrame;
        /// <summary>The light the merged meshes' colours were lit with.</summary>
        public Lighting Light;
    }

    readonly MeshData[][] _shapes;
    readonly List<Gpu> _all = new();
    readonly MeshBuffer _buffer = new(8192);

    /// <summary>The built-in meshes in raylib space, by level of detail and then by <see cref="PrimitiveType"/>.</summary>
    public StaticBatches(MeshData[][] shapes)
    {
        _shapes = shapes;
    }

    /// <summary>The level a cell is drawn at from a distance to its nearest point, in a view of this many pixels per unit at depth 1.</summary>
    public static int LevelFor(float nearestDistance, float pixelsPerUnit)
    {
        float d = nearestDistance * ReferencePixelsPerUnit / MathF.Max(1e-3f, pixelsPerUnit);
        int level = 0;
        while (level + 1 < LevelDistance.Length && d >= LevelDistance[level + 1]) level++;
        return level;
    }

    /// <summary>The parts of the batch a cell belongs to.</summary>
    public static IReadOnlyList<StaticBatch.Part> PartsOf(Chunk chunk) => chunk.Owner.Source.parts;

    /// <summary>Which batch, of all made while the game runs, a cell belongs to.</summary>
    public static int BatchIdOf(Chunk chunk) => chunk.Owner.Id;

    /// <summary>Whether a part is drawn (it is still as it was combined).</summary>
    public static bool IsShown(Chunk chunk, int part) => chunk.Owner.Shown[part];

    /// <summary>The faces of a part that the batch's other shown parts hide (see <see cref="HiddenFaces"/>).</summary>
    public static byte HiddenOf(Chunk chunk, int part) => chunk.Owner.Hidden[part];

    /// <summary>Changes whenever the hidden faces of the cell's batch do.</summary>
    public static int HiddenVersionOf(Chunk chunk) => chunk.Owner.HiddenVersion;

    /// <summary>Whether the cell's merged mesh at a level is made.</summary>
    public static bool IsMade(Chunk chunk, int level) => chunk.Made[level];

    /// <summary>The cell's merged mesh at a level, made now if it was not yet.</summary>
    public Mesh MeshAt(Chunk chunk, int level)
    {
        if (!chunk.Made[level])
        {
            Fill(chunk.Owner, chunk, level);
            chunk.Levels[level] = _buffer.UploadBaked(textured: chunk.Texture != null);
            chunk.Made[level] = true;
        }
        return chunk.Levels[level];
    }

    /// <summary>The batch's merged meshes, brought up to date with its parts and lit by <paramref name="light"/>.</summary>
    public List<Chunk> Prepare(StaticBatch batch, int frame, Lighting light)
    {
        if (batch.BackendHandle is not Gpu gpu || gpu.PartCount != batch.parts.Count)
        {
            if (batch.BackendHandle is Gpu old) Free(old);
            gpu = Split(batch);
            gpu.Hidden = new byte[batch.parts.Count];
            StartFinding(gpu);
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
        bool changed = false;
        for (int i = 0; i < parts.Count; i++)
        {
            bool shown = StaticBatch.StillAsCombined(parts[i]);
            if (shown == gpu.Shown[i]) continue;
            gpu.Shown[i] = shown;
            gpu.Chunks[gpu.PartChunk[i]].Dirty = true;
            changed = true;
        }
        if (changed)
        {
            // A part gone bares the faces it hid, in its own cell or the next: every face is drawn again at once,
            // until the worker has found which the parts still shown hide.
            UseHidden(gpu, new byte[parts.Count]);
            if (gpu.Finding == null) StartFinding(gpu);
            else gpu.FindAgain = true;
        }
        if (gpu.Finding is { IsCompleted: true } finding)
        {
            gpu.Finding = null;
            if (gpu.FindAgain)
            {
                gpu.FindAgain = false;
                StartFinding(gpu);
            }
            // Should the search fail, every face stays drawn: the picture is right, only slower to draw.
            else if (finding.IsCompletedSuccessfully) UseHidden(gpu, finding.Result);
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
            int verts = _shapes[0][(int)p.mesh].VertexCount;
            if (!open.TryGetValue(key, out int c) || gpu.Chunks[c].Vertices + verts > MeshBuffer.MaxVertices)
            {
                c = gpu.Chunks.Count;
                gpu.Chunks.Add(new Chunk { Texture = p.texture, Gloss = p.glossiness, Owner = gpu });
                open[key] = c;
            }
            gpu.Chunks[c].Parts.Add(i);
            gpu.Chunks[c].Vertices += verts;
            gpu.PartChunk[i] = c;
            gpu.Shown[i] = StaticBatch.StillAsCombined(p);
        }
        return gpu;
    }

    static int _hiddenVersions;

    /// <summary>
    /// Works out the hidden faces on a worker (a millisecond or two for a whole track, too long for the frame that first
    /// draws a stage), from copies of the parts and of which are shown; the merged meshes draw every face meanwhile.
    /// </summary>
    static void StartFinding(Gpu gpu)
    {
        var parts = gpu.Source.parts.ToArray();
        var shown = (bool[])gpu.Shown.Clone();
        gpu.Finding = Task.Run(() => HiddenFaces.Of(parts, shown));
    }

    /// <summary>Takes new hidden faces; the cells whose parts changed are made again.</summary>
    static void UseHidden(Gpu gpu, byte[] hidden)
    {
        bool same = true;
        for (int i = 0; i < hidden.Length; i++)
        {
            if (hidden[i] == gpu.Hidden[i]) continue;
            gpu.Chunks[gpu.PartChunk[i]].Dirty = true;
            same = false;
        }
        gpu.Hidden = hidden;
        if (!same) gpu.HiddenVersion = ++_hiddenVersions;
    }

    /// <summary>Drops the cell's meshes and works out the bounds of its shown parts; the meshes are made again when drawn.</summary>
    static void Rebuild(Gpu gpu, Chunk chunk)
    {
        chunk.Dirty = false;
        Unload(chunk);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var parts = gpu.Source.parts;
        foreach (int i in chunk.Parts)
        {
            if (!gpu.Shown[i]) continue;
            var p = parts[i];
            // Each part within its bounding sphere: a little looser than its vertices, never smaller.
            var centre = p.localToWorld.Translation;
            float r = MeshData.BoundingRadius(p.mesh, p.localToWorld);
            min = Vector3.Min(min, centre - new Vector3(r));
            max = Vector3.Max(max, centre + new Vector3(r));
        }
        if (min.X > max.X) return;
        chunk.HasMesh = true;
        chunk.Centre = (min + max) / 2;
        chunk.Radius = Vector3.Distance(min, max) / 2;
    }

    /// <summary>The buffer refilled with the chunk's shown parts, each in the coarsest shape its size allows at the level.</summary>
    void Fill(Gpu gpu, Chunk chunk, int level)
    {
        var parts = gpu.Source.parts;
        _buffer.Clear();
        foreach (int i in chunk.Parts)
        {
            if (!gpu.Shown[i]) continue;
            var p = parts[i];
            int shape = level == 0 || !RoundLod.IsRound(p.mesh) ? 0
                : RoundLod.Level(RoundLod.Radius(p.mesh, p.localToWorld) * ReferencePixelsPerUnit / LevelDistance[level], MaxErrorPixels);
            _buffer.Append(_shapes[shape][(int)p.mesh], Axes.RowModel(p.localToWorld), Axes.ToRaylib(p.color), gpu.Light, gpu.Hidden[i]);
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
        for (int level = 0; level < c.Levels.Length; level++)
        {
            if (c.Made[level]) UnloadMesh(c.Levels[level]);
            c.Made[level] = false;
        }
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
