using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture = CardRunner.Platform.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Draws the 3D part of a frame from the main camera: opaque meshes first, then transparent meshes,
/// sprites and text labels far to near, then particles. Engine positions and rotations are mirrored
/// in z on the way to raylib (see <see cref="Axes"/>).
/// </summary>
internal sealed class Scene3D : IDisposable
{
    enum Kind { Mesh, Sprite, Label }

    struct Item
    {
        public Kind Kind;
        public Component Source;
        public Matrix4x4 Model;
        public float Distance;
        public int Order;
        /// <summary>Opaque meshes: what they are drawn with, so equal ones sit together.</summary>
        public int TextureKey;
        public float Gloss;
        public PrimitiveType Mesh;
        /// <summary>Level of detail of a round mesh, by its size on screen.</summary>
        public int Lod;
    }

    /// <summary>Meshes at most this big are gathered into one draw with their equals; bigger ones are drawn alone.</summary>
    const int BatchVertexLimit = 800;
    /// <summary>
    /// Round meshes get as few facets as keep their outline within this many pixels of the full shape's: about one, as
    /// for the far cells. Half a pixel gave the runner (capsules and spheres near the camera) a third more triangles
    /// for outlines no one can tell apart at the window's own size.
    /// </summary>
    const float LodErrorPixels = 1f;

    /// <summary>Lit, with and without a picture.</summary>
    readonly LitShader _lit, _litPlain;
    /// <summary>Sprites and labels.</summary>
    readonly LitShader _flat;
    /// <summary>Fixed geometry with its light in its colours, with and without a picture.</summary>
    readonly LitShader _baked, _bakedPlain;
    readonly LitShader[] _allShaders;
    Lighting _lighting;
    readonly TextureCache _textures;
    readonly TextLabels _labels;
    readonly Mesh[] _meshes;
    readonly MeshData[] _meshData;
    /// <summary>The built-in meshes by level of detail and type; levels above 0 share level 0's mesh where they are the same shape.</summary>
    readonly Mesh[][] _lodMeshes;
    readonly MeshData[][] _lodData;
    readonly StaticBatches _statics;
    readonly MeshBuffer _batchBuffer = new(4096);
    /// <summary>Reused GPU meshes for the frame's batches of moving objects, in the order they are drawn.</summary>
    readonly List<DynamicMesh> _batchMeshes = new();
    int _batchesUsed;
    /// <summary>Reused GPU meshes for the near cells' gathered parts; each remembers what it holds.</summary>
    readonly List<DynamicMesh> _nearMeshes = new();
    int _nearUsed;
    readonly Dictionary<EngineTexture, int> _textureKeys = new(ReferenceEqualityComparer.Instance);
    readonly ParticleDrawing _particles;
    readonly List<Item> _opaque = new();
    readonly List<Item> _blended = new();
    static readonly Comparison<Item> FarToNear = (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);
    /// <summary>By what they are drawn with, then near to far so hidden pixels are rejected early.</summary>
    static readonly Comparison<Item> ByMaterial = (a, b) =>
        a.TextureKey != b.TextureKey ? a.TextureKey.CompareTo(b.TextureKey)
        : a.Gloss != b.Gloss ? a.Gloss.CompareTo(b.Gloss)
        : a.Mesh != b.Mesh ? ((int)a.Mesh).CompareTo((int)b.Mesh)
        : a.Distance.CompareTo(b.Distance);

    /// <summary>Counts the draws submitted, for the frame's figures.</summary>
    public DrawCounter Counter { get; }

    public Vector3 ShakeOffset;
    /// <summary>Off, static batches are ignored and every mesh is drawn on its own.</summary>
    public bool Batching = true;

    public Scene3D(TextureCache textures, TextLabels labels, DrawCounter counter, RendererPreparation prepared)
    {
        var levels = prepared.Meshes.GetAwaiter().GetResult();
        var fine = levels[0];
        _particles = new ParticleDrawing(prepared.Particles.GetAwaiter().GetResult());
        _textures = textures;
        _labels = labels;
        Counter = counter;
        _lit = new LitShader();
        _litPlain = new LitShader(textured: false);
        _flat = new LitShader(flat: true);
        _baked = new LitShader(baked: true);
        _bakedPlain = new LitShader(baked: true, textured: false);
        _allShaders = [_lit, _litPlain, _flat, _baked, _bakedPlain];
        _meshData = fine;
        _meshes = new Mesh[fine.Length];
        for (int i = 0; i < fine.Length; i++) _meshes[i] = Upload(fine[i]);
        _lodData = levels;
        _lodMeshes = new Mesh[levels.Length][];
        _lodMeshes[0] = _meshes;
        for (int level = 1; level < levels.Length; level++)
        {
            _lodMeshes[level] = new Mesh[fine.Length];
            for (int i = 0; i < fine.Length; i++)
                _lodMeshes[level][i] = ReferenceEquals(levels[level][i], fine[i]) ? _meshes[i] : Upload(levels[level][i]);
        }
        _statics = new StaticBatches(levels);
    }

    static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++) { v[i] = data.Positions[i]; n[i] = data.Normals[i]; uv[i] = data.TexCoords[i]; }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = (ushort)data.Indices[i];
        UploadMesh(ref mesh, false);
        MeshBuffer.DropCpuCopy(ref mesh);
        return mesh;
    }

    /// <summary>Draws the world's 3D objects into the viewport (pixels, top-left origin, of a framebuffer of the given height).</summary>
    public void Draw(World world, Camera camera, Viewport vp, int framebufferHeight)
    {
        var (camPos, camRot, forward) = Look(world, camera, vp);
        ReadAhead();

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.Viewport(vp.X, framebufferHeight - vp.Y - vp.Height, vp.Width, vp.Height);
        float aspect = (float)vp.Width / Math.Max(1, vp.Height);
        float near = MathF.Max(0.01f, camera.nearClipPlane), far = MathF.Max(near + 0.01f, camera.farClipPlane);
        Rlgl.SetMatrixProjection(camera.orthographic
            ? Axes.Orthographic(camera.orthographicSize, aspect, near, far)
            : Axes.Perspective(camera.fieldOfView, aspect, near, far));
        Rlgl.SetMatrixModelView(Axes.ViewMatrix(camPos, camRot));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        SetLight(world, camPos);
        foreach (var shader in _allShaders) shader.BeginFrame();
        _culling = null;

        SetCulling(true);
        _batchesUsed = 0;
        _nearUsed = 0;
        // No flush after the track: the frame is filled after it is done, while the game waits for the next one (see
        // the renderer); filling the track meanwhile only set the rasteriser's threads against the frame's own.
        DrawStatics(camPos, forward);
        DrawOpaque();
        DrawSeeThrough();
        SetCulling(true);

        DrawParticles(world, camPos, camRot);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.DisableDepthTest();
    }

    /// <summary>Sets the view up for the camera and gathers what it sees.</summary>
    (Vector3 position, Quaternion rotation, Vector3 forward) Look(World world, Camera camera, Viewport vp)
    {
        var camPos = camera.transform.position + ShakeOffset;
        var camRot = camera.transform.rotation;
        var forward = Vector3.Transform(Rotation.Forward, camRot);
        _frustum = new Frustum(camPos, camRot, camera.fieldOfView, (float)vp.Width / Math.Max(1, vp.Height), camera.nearClipPlane, camera.farClipPlane,
            camera.orthographic, camera.orthographicSize);
        _pixelsPerUnit = camera.orthographic
            ? vp.Height / (2f * MathF.Max(1e-3f, camera.orthographicSize))
            : vp.Height / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        _orthographic = camera.orthographic;
        _eye = Axes.ToRaylib(camPos);
        _viewDirection = Axes.ToRaylib(forward);
        Collect(world, camPos, forward, camRot);
        return (camPos, camRot, forward);
    }

    /// <summary>
    /// While a full-screen picture hides the view (the ad shown as a stage opens), gets ready what its first frame would
    /// make: one merged cell a frame at the level it would be drawn at, the labels' pictures queued on their worker,
    /// and the sprites' pictures read at the size they would be drawn at on a worker. The first frame after such an ad
    /// made them all and took 75 to 90 ms.
    /// </summary>
    public void Prepare(World world, Camera camera, Viewport vp)
    {
        var (camPos, _, _) = Look(world, camera, vp);
        SetLight(world, camPos);
        bool made = false;
        for (int b = 0; b < _batches.Count && !made; b++)
        {
            var chunks = _statics.Prepare(_batches[b], Counter.Frame, _lighting);
            for (int c = 0; c < chunks.Count && !made; c++)
            {
                var chunk = chunks[c];
                if (!chunk.HasMesh || !_frustum.Sees(chunk.Centre, chunk.Radius)) continue;
                int level = LevelOf(chunk, camPos);
                if (level == 0 || StaticBatches.IsMade(chunk, level)) continue;
                _statics.MeshAt(chunk, level);
                made = true;
            }
        }
        // Read and decoded on a worker now: the first frame after the ad read the stage's card pictures itself.
        ReadAhead();
    }

    /// <summary>
    /// Starts reading, on workers, the pictures this frame draws for the first time, at the size they are drawn at (the
    /// trade's cards and a stage's first card pictures were read one after another by the frame itself, 5 to 13 ms
    /// each), and making the pictures of its labels whose text is new.
    /// </summary>
    void ReadAhead()
    {
        // Meshes are drawn with the full-size picture.
        for (int i = 0; i < _opaque.Count; i++)
            if (((MeshRenderer)_opaque[i].Source).material.mainTexture is { } t) _textures.PrefetchFull(t);
        for (int i = 0; i < _blended.Count; i++)
        {
            var item = _blended[i];
            if (item.Kind == Kind.Mesh)
            {
                if (((MeshRenderer)item.Source).material.mainTexture is { } t) _textures.PrefetchFull(t);
            }
            // Started now, the labels the frame waits for are made side by side, not each when its turn to draw comes.
            else if (item.Kind == Kind.Label) _labels.Get((TextMesh)item.Source, mustHave: false);
            else if (item.Kind == Kind.Sprite && ((SpriteRenderer)item.Source).sprite is { } sprite && TextureCache.Unread(sprite.texture))
            {
                var (shownW, shownH) = ShownSize(item);
                _textures.Prefetch(sprite.texture, sprite.rect.width, sprite.rect.height, shownW, shownH);
            }
        }
    }

    /// <summary>The on-screen size of a sprite's quad, in pixels.</summary>
    (float width, float height) ShownSize(in Item item)
    {
        var m = item.Model;
        return (2f * Pixels(new Vector3(m.M11, m.M12, m.M13).Length(), item.Distance), 2f * Pixels(new Vector3(m.M21, m.M22, m.M23).Length(), item.Distance));
    }

    Light? _light;
    Frustum _frustum;
    /// <summary>The camera's position and direction in raylib space, for keeping only the triangles that face it.</summary>
    Vector3 _eye, _viewDirection;
    float _pixelsPerUnit;
    bool _orthographic;

    /// <summary>Labels shorter than this on screen are left out: unreadable, and a draw each.</summary>
    const float MinLabelPixels = 3f;
    /// <summary>A label at least this tall on screen is not drawn late: its picture is waited for.</summary>
    const float MustHaveLabelPixels = 24f;

    /// <summary>On-screen pixels of one world unit at a depth in front of the camera.</summary>
    float Pixels(float size, float depth) => _orthographic ? size * _pixelsPerUnit : size * _pixelsPerUnit / MathF.Max(1e-3f, depth);

    /// <summary>Whether a bounding sphere can be seen; offscreen objects cost a draw call each otherwise.</summary>
    readonly struct Frustum
    {
        readonly Vector3 _pos;
        readonly Quaternion _inv;
        readonly float _near, _far, _tanX, _tanY, _cosX, _cosY, _halfW, _halfH;
        readonly bool _ortho;

        public Frustum(Vector3 pos, Quaternion rot, float fov, float aspect, float near, float far, bool ortho, float orthoSize)
        {
            _pos = pos; _inv = Quaternion.Inverse(rot); _near = near; _far = far; _ortho = ortho;
            _tanY = MathF.Tan(fov * MathF.PI / 360f); _tanX = _tanY * aspect;
            _cosY = 1f / MathF.Sqrt(1 + _tanY * _tanY); _cosX = 1f / MathF.Sqrt(1 + _tanX * _tanX);
            _halfH = orthoSize; _halfW = orthoSize * aspect;
        }

        public bool Sees(Vector3 centre, float radius)
        {
            var d = Vector3.Transform(centre - _pos, _inv);
            if (d.Z + radius < _near || d.Z - radius > _far) return false;
            if (_ortho) return MathF.Abs(d.X) - radius <= _halfW && MathF.Abs(d.Y) - radius <= _halfH;
            // Distance to the side planes through the eye: (|x| - z tan) cos.
            return (MathF.Abs(d.X) - d.Z * _tanX) * _cosX <= radius && (MathF.Abs(d.Y) - d.Z * _tanY) * _cosY <= radius;
        }
    }

    void Collect(World world, Vector3 camPos, Vector3 forward, Quaternion camRot)
    {
        _opaque.Clear();
        _blended.Clear();
        _batches.Clear();
        _light = null;
        int order = 0;
        var drawables = DrawablesOf(world);
        int kept = 0;
        for (int i = 0; i < drawables.Count; i++)
        {
            var comp = drawables[i];
            var go = comp.gameObject;
            if (comp.IsDestroyed || go.IsDestroyed) continue;
            drawables[kept++] = comp;
            switch (comp)
            {
                case Light l when l.enabled && _light == null:
                    if (go.activeInHierarchy) _light = l;
                    break;
                case StaticBatch sb:
                    if (Batching && go.activeInHierarchy) _batches.Add(sb);
                    break;
                case MeshRenderer mr when mr.enabled:
                    if (!go.activeInHierarchy) break;
                    if (Batching && mr.isPartOfStaticBatch && StaticBatch.StillAsCombined(mr.staticBatch!.parts[mr.staticBatchIndex])) break;
                    {
                        var model = go.transform.localToWorldMatrix;
                        var centre = model.Translation;
                        if (!_frustum.Sees(centre, MeshData.BoundingRadius(mr.mesh, model))) break;
                        var m = mr.material;
                        var item = new Item { Kind = Kind.Mesh, Source = mr, Model = model, Order = order++, Distance = Vector3.Dot(centre - camPos, forward) };
                        item.Lod = RoundLod.IsRound(mr.mesh) ? RoundLod.Level(Pixels(RoundLod.Radius(mr.mesh, model), item.Distance), LodErrorPixels) : 0;
                        if (m.Blended) _blended.Add(item);
                        else
                        {
                            item.TextureKey = TextureKey(m.mainTexture);
                            item.Gloss = m.glossiness;
                            item.Mesh = mr.mesh;
                            _opaque.Add(item);
                        }
                    }
                    break;
                case SpriteRenderer sr when sr.enabled && sr.sprite != null:
                    if (!go.activeInHierarchy) break;
                    {
                        var t = go.transform;
                        var size = sr.size;
                        var sx = size.X * (sr.flipX ? -1 : 1);
                        var sy = size.Y * (sr.flipY ? -1 : 1);
                        // The quad is centred; a sprite's pivot says which of its points sits on the object.
                        var pivot = sr.sprite.pivot;
                        var shift = Matrix4x4.CreateTranslation(0.5f - pivot.x, 0.5f - pivot.y, 0);
                        Matrix4x4 model = sr.billboard
                            ? shift * Matrix4x4.CreateScale(new Vector3(sx, sy, 1) * t.lossyScale) * Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(t.position)
                            : shift * Matrix4x4.CreateScale(sx, sy, 1) * t.localToWorldMatrix;
                        // The quad's corners lie within its half diagonal of its middle.
                        if (!_frustum.Sees(Vector3.Transform(Vector3.Zero, model), MeshData.MaxScale(model) * 0.71f)) break;
                        _blended.Add(new Item { Kind = Kind.Sprite, Source = sr, Model = model, Distance = Vector3.Dot(t.position - camPos, forward), Order = sr.sortingOrder * 100000 + order++ });
                    }
                    break;
                case TextMesh tm when tm.enabled && !string.IsNullOrEmpty(tm.text):
                    if (!go.activeInHierarchy) break;
                    {
                        var model = go.transform.localToWorldMatrix;
                        var centre = model.Translation;
                        float height = tm.characterSize * MeshData.MaxScale(model);
                        // Half the width of a line of this many letters, about.
                        float reach = height * MathF.Max(1f, tm.text.Length * 0.35f);
                        if (!_frustum.Sees(centre, reach)) break;
                        float depth = Vector3.Dot(centre - camPos, forward);
                        if (Pixels(height, depth) < MinLabelPixels) break;
                        _blended.Add(new Item { Kind = Kind.Label, Source = tm, Model = model, Distance = depth - 0.001f, Order = 1000000 + order++ });
                    }
                    break;
            }
        }
        if (kept < drawables.Count) drawables.RemoveRange(kept, drawables.Count - kept);
        _blended.Sort(FarToNear);
        _opaque.Sort(ByMaterial);
    }

    // The world's components that draw or light, in the order they were added: walking these beats walking every
    // object and all its components each frame (most of a track's objects draw nothing). Gathered on the first
    // frame of a world, then kept up by its attach event; destroyed ones drop out as they are met.
    World? _drawablesOf;
    readonly List<Component> _drawables = new();
    Action<Component>? _onAttached;

    List<Component> DrawablesOf(World world)
    {
        if (ReferenceEquals(_drawablesOf, world)) return _drawables;
        StopWatchingDrawables();
        _drawables.Clear();
        var objects = world.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].Components;
            for (int c = 0; c < comps.Count; c++)
                if (Draws(comps[c])) _drawables.Add(comps[c]);
        }
        _onAttached ??= c => { if (Draws(c)) _drawables.Add(c); };
        world.ComponentAttached += _onAttached;
        _drawablesOf = world;
        return _drawables;
    }

    void StopWatchingDrawables()
    {
        if (_drawablesOf != null && _onAttached != null) _drawablesOf.ComponentAttached -= _onAttached;
        _drawablesOf = null;
    }

    static bool Draws(Component c) => c is Light or StaticBatch or MeshRenderer or SpriteRenderer or TextMesh;

    readonly List<StaticBatch> _batches = new();
    readonly List<(float distance, int index, int level)> _chunkOrder = new();
    static readonly Comparison<(float distance, int index, int level)> NearFirst = (a, b) => a.distance.CompareTo(b.distance);

    int TextureKey(EngineTexture? t)
    {
        if (t == null) return 0;
        if (!_textureKeys.TryGetValue(t, out int key))
        {
            // Forget textures of scenes gone by, so the table does not keep them alive.
            if (_textureKeys.Count > 4096) _textureKeys.Clear();
            _textureKeys[t] = key = _textureKeys.Count + 1;
        }
        return key;
    }

    /// <summary>
    /// Fixed geometry, cell by cell, near cells first. Far cells draw their merged mesh at the level of detail their
    /// distance allows. Near cells (level 0) are gathered part by part into one mesh per material each frame: parts
    /// out of view are left out and each round part gets the facets its own distance needs, where the cell's merged
    /// mesh would have every part at its finest and behind the camera too.
    /// </summary>
    unsafe void DrawStatics(Vector3 camPos, Vector3 forward)
    {
        for (int b = 0; b < _batches.Count; b++)
        {
            var chunks = _statics.Prepare(_batches[b], Counter.Frame, _lighting);
            _chunkOrder.Clear();
            for (int c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                if (!chunk.HasMesh || !_frustum.Sees(chunk.Centre, chunk.Radius)) continue;
                _chunkOrder.Add((Vector3.DistanceSquared(camPos, chunk.Centre), c, LevelOf(chunk, camPos)));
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
                GatherNear(chunk, camPos, forward);
            }
            if (gathering != null) DrawGathered(gathering);
            for (int o = 0; o < _chunkOrder.Count; o++)
            {
                var (_, index, level) = _chunkOrder[o];
                if (level == 0) continue;
                var chunk = chunks[index];
                DrawMesh(_statics.MeshAt(chunk, level), BakedMaterial(chunk), Matrix4x4.Identity);
                Counter.Draws++;
            }
        }
    }

    int LevelOf(StaticBatches.Chunk chunk, Vector3 camPos)
    {
        if (_orthographic) return 0;
        float nearest = MathF.Max(0f, Vector3.Distance(camPos, chunk.Centre) - chunk.Radius);
        return StaticBatches.LevelFor(nearest, _pixelsPerUnit);
    }

    RlMaterial BakedMaterial(StaticBatches.Chunk chunk) => MaterialOf(chunk.Texture == null ? _bakedPlain : _baked, chunk.Texture, Raylib_cs.Color.White);

    /// <summary>The lit material for a texture (or none) and colour, with its gloss set.</summary>
    RlMaterial LitMaterial(EngineTexture? texture, Raylib_cs.Color color, float gloss)
    {
        var shader = texture == null ? _litPlain : _lit;
        shader.SetGloss(gloss);
        return MaterialOf(shader, texture, color);
    }

    /// <summary>A shader's material set to a colour and, for a shader that samples one, the whole of a picture.</summary>
    unsafe RlMaterial MaterialOf(LitShader shader, EngineTexture? texture, Raylib_cs.Color color)
    {
        shader.Material.Maps[0].Color = color;
        if (shader.Textured)
        {
            shader.SetUvRect(new Vector4(0, 0, 1, 1));
            shader.Material.Maps[0].Texture = _textures.Get(texture);
        }
        return shader.Material;
    }

    readonly MeshBuffer _nearBuffer = new(16384);
    /// <summary>The parts picked so far for the next gathered draw: part index and shape level, packed.</summary>
    readonly List<int> _picks = new();
    int _pickVertices;
    /// <summary>A cell the picks were made in; all of them are of its batch.</summary>
    StaticBatches.Chunk? _pickChunk;

    void GatherNear(StaticBatches.Chunk chunk, Vector3 camPos, Vector3 forward)
    {
        var parts = StaticBatches.PartsOf(chunk);
        // A run of gathered cells never spans two batches: every pick so far is of this one.
        _pickChunk = chunk;
        foreach (int i in chunk.Parts)
        {
            if (!StaticBatches.IsShown(chunk, i)) continue;
            var p = parts[i];
            var centre = p.localToWorld.Translation;
            if (!_frustum.Sees(centre, MeshData.BoundingRadius(p.mesh, p.localToWorld))) continue;
            int level = RoundLod.IsRound(p.mesh)
                ? RoundLod.Level(Pixels(RoundLod.Radius(p.mesh, p.localToWorld), Vector3.Dot(centre - camPos, forward)), LodErrorPixels)
                : 0;
            int vertices = _lodData[level][(int)p.mesh].VertexCount;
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
    unsafe void DrawGathered(StaticBatches.Chunk material)
    {
        if (_picks.Count == 0) return;
        if (_nearUsed == _nearMeshes.Count) _nearMeshes.Add(new DynamicMesh());
        var slot = _nearMeshes[_nearUsed++];
        var picks = CollectionsMarshal.AsSpan(_picks);
        var picked = _pickChunk!;
        int batch = StaticBatches.BatchIdOf(picked);
        int hiddenVersion = StaticBatches.HiddenVersionOf(picked);
        if (slot.Batch != batch || slot.HiddenVersion != hiddenVersion || slot.Light != _lighting || !picks.SequenceEqual(CollectionsMarshal.AsSpan(slot.Picks)))
        {
            var parts = StaticBatches.PartsOf(picked);
            _nearBuffer.Clear();
            foreach (int pick in picks)
            {
                int part = pick / RoundLod.Levels;
                var p = parts[part];
                _nearBuffer.Append(_lodData[pick % RoundLod.Levels][(int)p.mesh], Axes.RowModel(p.localToWorld), Axes.ToRaylib(p.color), _lighting,
                    StaticBatches.HiddenOf(picked, part));
            }
            slot.Fill(_nearBuffer, normals: false, texCoords: material.Texture != null);
            slot.Picks.Clear();
            slot.Picks.AddRange(_picks);
            slot.Batch = batch;
            slot.HiddenVersion = hiddenVersion;
            slot.Light = _lighting;
        }
        _picks.Clear();
        _pickVertices = 0;
        DrawMesh(slot.Mesh, BakedMaterial(material), Matrix4x4.Identity);
        Counter.Draws++;
    }

    readonly MeshBuffer _seeThroughBuffer = new(1024);

    /// <summary>
    /// See-through things far to near. Runs of labels whose pictures share the atlas and of see-through shapes without a
    /// picture of their own (glass panels) go out as one draw, in the same order; sprites and anything else are drawn
    /// alone between them.
    /// </summary>
    void DrawSeeThrough()
    {
        var atlas = _labels.Atlas;
        bool gather = Batching && atlas.Id != 0;
        _seeThroughBuffer.Clear();
        for (int i = 0; i < _blended.Count; i++)
        {
            var item = _blended[i];
            if (gather && Gather(item, atlas)) continue;
            DrawSeeThroughRun(atlas);
            DrawItem(item);
        }
        DrawSeeThroughRun(atlas);
    }

    /// <summary>Adds an item to the run of see-through things drawn together; false for one that must be drawn alone.</summary>
    bool Gather(in Item item, RlTexture atlas)
    {
        switch (item.Kind)
        {
            case Kind.Label:
            {
                var picture = LabelPicture(item);
                // Not drawn at all until its picture is ready.
                if (!picture.Ready) return true;
                if (picture.Texture.Id != atlas.Id) return false;
                var quad = _meshData[(int)PrimitiveType.Quad];
                if (!_seeThroughBuffer.Fits(quad)) DrawSeeThroughRun(atlas);
                _seeThroughBuffer.AppendPicture(quad, Axes.RowModel(LabelModel(item, picture)), new Raylib_cs.Color(255, 255, 255, 255), picture.Uv);
                return true;
            }
            case Kind.Mesh:
            {
                var mr = (MeshRenderer)item.Source;
                var m = mr.material;
                if (m.mainTexture != null) return false;
                var shape = _lodData[item.Lod][(int)mr.mesh];
                if (shape.VertexCount > BatchVertexLimit) return false;
                if (!_seeThroughBuffer.Fits(shape)) DrawSeeThroughRun(atlas);
                var c = Axes.ToRaylib(m.color);
                _seeThroughBuffer.AppendFacing(shape, Axes.RowModel(item.Model), _eye, _viewDirection, _orthographic, _lighting,
                    new Vector4(c.R, c.G, c.B, c.A) / 255f, m.glossiness, LabelAtlas.WhiteTexel);
                return true;
            }
            default:
                return false;
        }
    }

    unsafe void DrawSeeThroughRun(RlTexture atlas)
    {
        if (_seeThroughBuffer.VertexCount == 0) return;
        if (_batchesUsed == _batchMeshes.Count) _batchMeshes.Add(new DynamicMesh());
        var slot = _batchMeshes[_batchesUsed++];
        slot.Fill(_seeThroughBuffer, normals: false, texCoords: true);
        _seeThroughBuffer.Clear();
        _flat.SetUvRect(new Vector4(0, 0, 1, 1));
        _flat.Material.Maps[0].Texture = atlas;
        _flat.Material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        // Each shape brought only its near side, and pictures show from both.
        SetCulling(false);
        DrawMesh(slot.Mesh, _flat.Material, Matrix4x4.Identity);
        Counter.Draws++;
    }

    /// <summary>A label's picture; one big enough on screen to read is waited for, a far one may come a frame or two late.</summary>
    TextLabels.Picture LabelPicture(in Item item) =>
        _labels.Get((TextMesh)item.Source, mustHave: Pixels(((TextMesh)item.Source).characterSize * MeshData.MaxScale(item.Model), item.Distance) >= MustHaveLabelPixels);

    /// <summary>A label's quad: its line of text as tall as the label's character size, as wide as its picture says.</summary>
    static Matrix4x4 LabelModel(in Item item, in TextLabels.Picture picture)
    {
        float h = ((TextMesh)item.Source).characterSize * picture.Height / TextLabels.LinePixels;
        float w = h * picture.Width / Math.Max(1, picture.Height);
        return Matrix4x4.CreateScale(w, h, 1) * item.Model;
    }

    bool Small(in Item item) => _meshData[(int)item.Mesh].VertexCount <= BatchVertexLimit;

    /// <summary>
    /// Opaque meshes in material order; runs of small meshes with the same material go out as one draw, whatever
    /// their shapes (each vertex carries its colour). Big meshes are drawn alone.
    /// </summary>
    unsafe void DrawOpaque()
    {
        int i = 0;
        while (i < _opaque.Count)
        {
            var first = _opaque[i];
            if (!Batching || !Small(first))
            {
                DrawItem(first);
                i++;
                continue;
            }
            int end = i + 1;
            while (end < _opaque.Count && _opaque[end].TextureKey == first.TextureKey && _opaque[end].Gloss == first.Gloss && Small(_opaque[end])) end++;
            if (end - i < 2)
            {
                DrawItem(first);
                i = end;
                continue;
            }
            // As many as fit one mesh; the rest start the next. The small ones in it take the shape with fewer facets.
            _batchBuffer.Clear();
            int k2 = i;
            for (; k2 < end; k2++)
            {
                var shape = _lodData[_opaque[k2].Lod][(int)_opaque[k2].Mesh];
                if (!_batchBuffer.Fits(shape)) break;
                var mr = (MeshRenderer)_opaque[k2].Source;
                _batchBuffer.AppendFacing(shape, Axes.RowModel(_opaque[k2].Model), _eye, _viewDirection, _orthographic, Axes.ToRaylib(mr.material.color));
            }
            if (_batchesUsed == _batchMeshes.Count) _batchMeshes.Add(new DynamicMesh());
            var slot = _batchMeshes[_batchesUsed++];
            var source = (MeshRenderer)first.Source;
            slot.Fill(_batchBuffer, normals: true, texCoords: source.material.mainTexture != null);
            SetCulling(true);
            DrawMesh(slot.Mesh, LitMaterial(source.material.mainTexture, Raylib_cs.Color.White, first.Gloss), Matrix4x4.Identity);
            Counter.Draws++;
            i = k2;
        }
    }

    /// <summary>
    /// A reused GPU mesh, refilled while drawing. It grows to the most it was asked to hold, in powers of two, rather
    /// than starting at the largest size: the driver keeps all of its room, and most batches are small.
    /// </summary>
    sealed class DynamicMesh
    {
        public Mesh Mesh;
        int _vertices, _indices;
        bool _made;
        /// <summary>Near cells: the picks, batch and light it was last filled from.</summary>
        public readonly List<int> Picks = new();
        public int Batch = -1;
        public int HiddenVersion;
        public Lighting Light;

        /// <summary>Holds the buffer's contents; normals and texture coordinates only when the shader it is drawn with reads them.</summary>
        public void Fill(MeshBuffer contents, bool normals, bool texCoords)
        {
            if (!_made || _vertices < contents.VertexCount || _indices < contents.IndexCount)
            {
                static int Room(int n, int least, int most) => Math.Min(most, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(least, n)));
                int vertices = Math.Max(_vertices, Room(contents.VertexCount, 1024, MeshBuffer.MaxVertices));
                // Whole triangles: the index buffer holds three per triangle.
                int indices = Math.Max(_indices, (Room(contents.IndexCount, 4096, MeshBuffer.MaxVertices * 6) + 2) / 3 * 3);
                if (_made) UnloadMesh(Mesh);
                Mesh = MeshBuffer.CreateDynamic(vertices, indices);
                (_vertices, _indices, _made) = (vertices, indices, true);
                Batch = -1;
            }
            contents.Refill(ref Mesh, normals, texCoords);
        }

        public void Unload()
        {
            if (_made) UnloadMesh(Mesh);
            _made = false;
            Batch = -1;
        }
    }

    bool? _culling;
    const int CullFront = 0, CullBack = 1;

    void SetCulling(bool on)
    {
        if (_culling == on) return;
        _culling = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    void SetLight(World world, Vector3 camPos)
    {
        Vector3 dir = Vector3.Normalize(new Vector3(0.3f, -0.85f, 0.45f));
        Vector3 color = new(0.75f, 0.75f, 0.72f);
        Vector3 ambient = new(0.5f, 0.5f, 0.55f);
        if (_light is { } light)
        {
            dir = light.transform.forward;
            color = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
            ambient = new Vector3(light.ambientColor.r, light.ambientColor.g, light.ambientColor.b);
        }
        var raylibDir = Axes.ToRaylib(dir);
        _lit.SetLight(raylibDir, color, ambient, Axes.ToRaylib(camPos));
        _litPlain.SetLight(raylibDir, color, ambient, Axes.ToRaylib(camPos));
        _lighting = new Lighting(raylibDir, color, ambient);
    }

    unsafe void DrawItem(in Item item)
    {
        switch (item.Kind)
        {
            case Kind.Mesh:
            {
                var mr = (MeshRenderer)item.Source;
                var m = mr.material;
                SetCulling(true);
                // A mirroring scale turns the triangles round on screen: the other side is culled, or it is drawn inside out.
                bool mirrored = item.Model.GetDeterminant() < 0;
                if (mirrored) Rlgl.SetCullFace(CullFront);
                DrawMesh(_lodMeshes[item.Lod][(int)mr.mesh], LitMaterial(m.mainTexture, Axes.ToRaylib(m.color), m.glossiness), Axes.ModelMatrix(item.Model));
                if (mirrored) Rlgl.SetCullFace(CullBack);
                Counter.Draws++;
                break;
            }
            case Kind.Sprite:
            {
                var sr = (SpriteRenderer)item.Source;
                var sprite = sr.sprite!;
                var r = sprite.rect;
                // A copy of about the size the quad covers on screen (texture coordinates do not depend on the copy),
                // with room to come twice as near before a bigger copy is wanted.
                var (shownW, shownH) = ShownSize(item);
                var tex = _textures.Get(sprite.texture, r.width, r.height, shownW, shownH, out _);
                float tw = Math.Max(1, sprite.texture.width), th = Math.Max(1, sprite.texture.height);
                // Sprite rectangles count from the bottom-left of the texture; texture rows from the top.
                _flat.SetUvRect(new Vector4(r.x / tw, (th - r.y - r.height) / th, r.width / tw, r.height / th));
                _flat.Material.Maps[0].Texture = tex;
                _flat.Material.Maps[0].Color = Axes.ToRaylib(sr.color);
                SetCulling(false);
                DrawMesh(_meshes[(int)PrimitiveType.Quad], _flat.Material, Axes.ModelMatrix(item.Model));
                Counter.Draws++;
                break;
            }
            case Kind.Label:
            {
                var picture = LabelPicture(item);
                if (!picture.Ready) break;
                _flat.SetUvRect(picture.Uv);
                _flat.Material.Maps[0].Texture = picture.Texture;
                _flat.Material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                SetCulling(false);
                DrawMesh(_meshes[(int)PrimitiveType.Quad], _flat.Material, Axes.ModelMatrix(LabelModel(item, picture)));
                Counter.Draws++;
                break;
            }
        }
    }

    void DrawParticles(World world, Vector3 camPos, Quaternion camRot) => Counter.Draws += _particles.Draw(world, camPos, camRot, _textures);

    /// <summary>Frees merged meshes of batches not drawn for a while (their scene is gone).</summary>
    public void Sweep() => _statics.Sweep(Counter.Frame);

    public void Dispose()
    {
        StopWatchingDrawables();
        for (int level = 1; level < _lodMeshes.Length; level++)
            for (int i = 0; i < _lodMeshes[level].Length; i++)
                if (!ReferenceEquals(_lodData[level][i], _meshData[i])) UnloadMesh(_lodMeshes[level][i]);
        foreach (var m in _meshes) UnloadMesh(m);
        foreach (var m in _batchMeshes) m.Unload();
        foreach (var m in _nearMeshes) m.Unload();
        _statics.Dispose();
        _particles.Dispose();
        foreach (var shader in _allShaders) shader.Dispose();
    }
}
