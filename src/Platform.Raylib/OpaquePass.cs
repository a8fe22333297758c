using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The opaque part of the 3D view: fixed geometry cell by cell, near cells first, then the opaque meshes of the
/// draw list in material order, small ones of one material gathered into one draw.
/// </summary>
internal sealed class OpaquePass : IDisposable
{
    /// <summary>Meshes at most this big are gathered into one draw with their equals; bigger ones are drawn alone.</summary>
    public const int BatchVertexLimit = 800;

    readonly SceneView _view;
    readonly DrawList _list;
    readonly MeshPool _meshes;
    readonly SceneShading _shading;
    readonly DrawCounter _counter;
    readonly StaticBatches _statics;
    readonly MeshBuffer _batchBuffer = new(4096);
    readonly List<(float distance, int index, int level)> _chunkOrder = new();
    static readonly Comparison<(float distance, int index, int level)> NearFirst = (a, b) => a.distance.CompareTo(b.distance);
    readonly MeshBuffer _nearBuffer = new(16384);
    /// <summary>The parts picked so far for the next gathered draw: part index and shape level, packed.</summary>
    readonly List<int> _picks = new();
    int _pickVertices;
    /// <summary>A cell the picks were made in; all of them are of its batch.</summary>
    StaticBatches.Chunk? _pickChunk;

    public OpaquePass(SceneView view, DrawList list, MeshPool meshes, SceneShading shading, DrawCounter counter, MeshData[][] levels)
    {
        _view = view;
        _list = list;
        _meshes = meshes;
        _shading = shading;
        _counter = counter;
        _statics = new StaticBatches(levels);
    }

    /// <summary>Off, every mesh is drawn on its own.</summary>
    public bool Batching { get; set; } = true;

    public void Draw()
    {
        DrawStatics();
        DrawOpaque();
    }

    /// <summary>
    /// While the view is hidden, makes one merged cell that the next frame would draw at a level above 0 and has
    /// not been made yet; false when there is none left to make.
    /// </summary>
    public bool PrepareOne()
    {
        var batches = _list.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var chunks = _statics.Prepare(batches[b], _counter.Frame, _shading.Lighting);
            for (int c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                if (!chunk.HasMesh || !_view.Sees(chunk.Centre, chunk.Radius)) continue;
                int level = _view.LevelOf(chunk);
                if (level == 0 || StaticBatches.IsMade(chunk, level)) continue;
                _statics.MeshAt(chunk, level);
                return true;
            }
        }
        return false;
    }

    /// <summary>Frees merged meshes of batches not drawn for a while (their scene is gone).</summary>
    public void Sweep() => _statics.Sweep(_counter.Frame);

    /// <summary>
    /// Fixed geometry, cell by cell, near cells first. Far cells draw their merged mesh at the level of detail their
    /// distance allows. Near cells (level 0) are gathered part by part into one mesh per material each frame: parts
    /// out of view are left out and each round part gets the facets its own distance needs, where the cell's merged
    /// mesh would have every part at its finest and behind the camera too.
    /// </summary>
    void DrawStatics()
    {
        var batches = _list.Batches;
        var camPos = _view.Position;
        for (int b = 0; b < batches.Count; b++)
        {
            var chunks = _statics.Prepare(batches[b], _counter.Frame, _shading.Lighting);
            _chunkOrder.Clear();
            for (int c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                if (!chunk.HasMesh || !_view.Sees(chunk.Centre, chunk.Radius)) continue;
                _chunkOrder.Add((Vector3.DistanceSquared(camPos, chunk.Centre), c, _view.LevelOf(chunk)));
            }
            // Near cells first, so what they hide is rejected by the depth test before it is shaded.
            _chunkOrder.Sort(NearFirst);
            StaticBatches.Chunk? gathering = null;
            for (int o = 0; o < _chunkOrder.Count; o++)
            {
                var (_, index, level) = _chunkOrder[o];
                if (level > 0) continue;
                var chunk = chunks[index];
                if (gathering != null && (gathering.Texture != chunk.Texture || gathering.Gloss != chunk.Gloss)) DrawGathered(gathering);
                gathering = chunk;
                GatherNear(chunk);
            }
            if (gathering != null) DrawGathered(gathering);
            for (int o = 0; o < _chunkOrder.Count; o++)
            {
                var (_, index, level) = _chunkOrder[o];
                if (level == 0) continue;
                var chunk = chunks[index];
                DrawMesh(_statics.MeshAt(chunk, level), _shading.BakedMaterial(chunk), Matrix4x4.Identity);
                _counter.Draws++;
            }
        }
    }

    void GatherNear(StaticBatches.Chunk chunk)
    {
        var parts = StaticBatches.PartsOf(chunk);
        // A run of gathered cells never spans two batches: every pick so far is of this one.
        _pickChunk = chunk;
        foreach (int i in chunk.Parts)
        {
            if (!StaticBatches.IsShown(chunk, i)) continue;
            var p = parts[i];
            var centre = p.localToWorld.Translation;
            if (!_view.Sees(centre, MeshData.BoundingRadius(p.mesh, p.localToWorld))) continue;
            int level = _view.Lod(p.mesh, p.localToWorld, _view.Depth(centre));
            int vertices = _meshes.Shape(level, p.mesh).VertexCount;
            if (_pickVertices + vertices > MeshBuffer.MaxVertices) DrawGathered(chunk);
            _picks.Add(i * RoundLod.Levels + level);
            _pickVertices += vertices;
        }
    }

    /// <summary>
    /// Draws the picked parts as one mesh. The camera moves a little each frame, so most frames pick the same parts
    /// at the same levels as the frame before: the mesh that holds them is drawn again as it is, without placing,
    /// lighting and sending its vertices anew.
    /// </summary>
    void DrawGathered(StaticBatches.Chunk material)
    {
        if (_picks.Count == 0) return;
        var slot = _meshes.NextNear();
        var picks = CollectionsMarshal.AsSpan(_picks);
        var picked = _pickChunk!;
        var lighting = _shading.Lighting;
        int batch = StaticBatches.BatchIdOf(picked);
        int hiddenVersion = StaticBatches.HiddenVersionOf(picked);
        if (slot.Batch != batch || slot.HiddenVersion != hiddenVersion || slot.Light != lighting || !picks.SequenceEqual(CollectionsMarshal.AsSpan(slot.Picks)))
        {
            var parts = StaticBatches.PartsOf(picked);
            _nearBuffer.Clear();
            foreach (int pick in picks)
            {
                int part = pick / RoundLod.Levels;
                var p = parts[part];
                _nearBuffer.Append(_meshes.Shape(pick % RoundLod.Levels, p.mesh), Axes.RowModel(p.localToWorld), Axes.ToRaylib(p.color), lighting,
                    StaticBatches.HiddenOf(picked, part));
            }
            slot.Fill(_nearBuffer, normals: false, texCoords: material.Texture != null);
            slot.Picks.Clear();
            slot.Picks.AddRange(_picks);
            slot.Batch = batch;
            slot.HiddenVersion = hiddenVersion;
            slot.Light = lighting;
        }
        _picks.Clear();
        _pickVertices = 0;
        DrawMesh(slot.Mesh, _shading.BakedMaterial(material), Matrix4x4.Identity);
        _counter.Draws++;
    }

    bool Small(in SceneItem item) => _meshes.Shape(0, item.Mesh).VertexCount <= BatchVertexLimit;

    /// <summary>
    /// Opaque meshes in material order; runs of small meshes with the same material go out as one draw, whatever
    /// their shapes (each vertex carries its colour). Big meshes are drawn alone.
    /// </summary>
    void DrawOpaque()
    {
        var opaque = _list.Opaque;
        int i = 0;
        while (i < opaque.Count)
        {
            var first = opaque[i];
            if (!Batching || !Small(first))
            {
                DrawAlone(first);
                i++;
                continue;
            }
            int end = i + 1;
            while (end < opaque.Count && opaque[end].TextureKey == first.TextureKey && opaque[end].Gloss == first.Gloss && Small(opaque[end])) end++;
            if (end - i < 2)
            {
                DrawAlone(first);
                i = end;
                continue;
            }
            // As many as fit one mesh; the rest start the next. The small ones in it take the shape with fewer facets.
            _batchBuffer.Clear();
            int k2 = i;
            for (; k2 < end; k2++)
            {
                var shape = _meshes.Shape(opaque[k2].Lod, opaque[k2].Mesh);
                if (!_batchBuffer.Fits(shape)) break;
                var mr = (MeshRenderer)opaque[k2].Source;
                _batchBuffer.AppendFacing(shape, Axes.RowModel(opaque[k2].Model), _view.Eye, _view.ViewDirection, _view.Orthographic, Axes.ToRaylib(mr.material.color));
            }
            var slot = _meshes.NextBatch();
            var source = (MeshRenderer)first.Source;
            slot.Fill(_batchBuffer, normals: true, texCoords: source.material.mainTexture != null);
            _shading.SetCulling(true);
            DrawMesh(slot.Mesh, _shading.LitMaterial(source.material.mainTexture, Raylib_cs.Color.White, first.Gloss), Matrix4x4.Identity);
            _counter.Draws++;
            i = k2;
        }
    }

    void DrawAlone(in SceneItem item)
    {
        var mr = (MeshRenderer)item.Source;
        _shading.DrawAlone(_meshes.Mesh(item.Lod, mr.mesh), mr.material, item.Model);
        _counter.Draws++;
    }

    public void Dispose() => _statics.Dispose();
}
