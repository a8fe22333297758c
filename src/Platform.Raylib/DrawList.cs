using System.Numerics;
using EngineTexture = CardRunner.Platform.Texture2D;

namespace CardRunner.Platform.Raylib;

internal enum SceneItemKind { Mesh, Sprite, Label }

/// <summary>One thing the 3D view draws this frame, placed and measured.</summary>
internal struct SceneItem
{
    public SceneItemKind Kind;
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

/// <summary>
/// What the 3D view draws this frame: the light, the fixed geometry's batches, the opaque meshes in material order
/// and the see-through things far to near, gathered from the world's drawing components that the view can see.
/// </summary>
internal sealed class DrawList
{
    /// <summary>Labels shorter than this on screen are left out: unreadable, and a draw each.</summary>
    const float MinLabelPixels = 3f;

    static readonly Comparison<SceneItem> FarToNear = (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);
    /// <summary>By what they are drawn with, then near to far so hidden pixels are rejected early.</summary>
    static readonly Comparison<SceneItem> ByMaterial = (a, b) =>
        a.TextureKey != b.TextureKey ? a.TextureKey.CompareTo(b.TextureKey)
        : a.Gloss != b.Gloss ? a.Gloss.CompareTo(b.Gloss)
        : a.Mesh != b.Mesh ? ((int)a.Mesh).CompareTo((int)b.Mesh)
        : a.Distance.CompareTo(b.Distance);

    readonly Dictionary<EngineTexture, int> _textureKeys = new(ReferenceEqualityComparer.Instance);
    // The world's components that draw or light, in the order they were added: walking these beats walking every
    // object and all its components each frame (most of a track's objects draw nothing). Gathered on the first
    // frame of a world, then kept up by its attach event; destroyed ones drop out as they are met.
    World? _drawablesOf;
    readonly List<Component> _drawables = new();
    Action<Component>? _onAttached;

    /// <summary>The first enabled light, if any.</summary>
    public Light? Light { get; private set; }
    public List<StaticBatch> Batches { get; } = new();
    public List<SceneItem> Opaque { get; } = new();
    public List<SceneItem> Blended { get; } = new();

    /// <summary>Gathers what the view sees; with batching off, static batches are ignored and their parts listed one by one.</summary>
    public void Collect(World world, SceneView view, bool batching)
    {
        Opaque.Clear();
        Blended.Clear();
        Batches.Clear();
        Light = null;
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
                case Light l when l.enabled && Light == null:
                    if (go.activeInHierarchy) Light = l;
                    break;
                case StaticBatch sb:
                    if (batching && go.activeInHierarchy) Batches.Add(sb);
                    break;
                case MeshRenderer mr when mr.enabled:
                    if (!go.activeInHierarchy) break;
                    if (batching && mr.isPartOfStaticBatch && StaticBatch.StillAsCombined(mr.staticBatch!.parts[mr.staticBatchIndex])) break;
                    {
                        var model = go.transform.localToWorldMatrix;
                        var centre = model.Translation;
                        if (!view.Sees(centre, MeshData.BoundingRadius(mr.mesh, model))) break;
                        var m = mr.material;
                        var item = new SceneItem { Kind = SceneItemKind.Mesh, Source = mr, Model = model, Order = order++, Distance = view.Depth(centre) };
                        item.Lod = view.Lod(mr.mesh, model, item.Distance);
                        if (m.Blended) Blended.Add(item);
                        else
                        {
                            item.TextureKey = TextureKey(m.mainTexture);
                            item.Gloss = m.glossiness;
                            item.Mesh = mr.mesh;
                            Opaque.Add(item);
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
                            ? shift * Matrix4x4.CreateScale(new Vector3(sx, sy, 1) * t.lossyScale) * Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(t.position)
                            : shift * Matrix4x4.CreateScale(sx, sy, 1) * t.localToWorldMatrix;
                        // The quad's corners lie within its half diagonal of its middle.
                        if (!view.Sees(Vector3.Transform(Vector3.Zero, model), MeshData.MaxScale(model) * 0.71f)) break;
                        Blended.Add(new SceneItem { Kind = SceneItemKind.Sprite, Source = sr, Model = model, Distance = view.Depth(t.position), Order = sr.sortingOrder * 100000 + order++ });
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
                        if (!view.Sees(centre, reach)) break;
                        float depth = view.Depth(centre);
                        if (view.Pixels(height, depth) < MinLabelPixels) break;
                        Blended.Add(new SceneItem { Kind = SceneItemKind.Label, Source = tm, Model = model, Distance = depth - 0.001f, Order = 1000000 + order++ });
                    }
                    break;
            }
        }
        if (kept < drawables.Count) drawables.RemoveRange(kept, drawables.Count - kept);
        Blended.Sort(FarToNear);
        Opaque.Sort(ByMaterial);
    }

    List<Component> DrawablesOf(World world)
    {
        if (ReferenceEquals(_drawablesOf, world)) return _drawables;
        StopWatching();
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

    /// <summary>Lets go of the world being watched.</summary>
    public void StopWatching()
    {
        if (_drawablesOf != null && _onAttached != null) _drawablesOf.ComponentAttached -= _onAttached;
        _drawablesOf = null;
    }

    static bool Draws(Component c) => c is Platform.Light or StaticBatch or MeshRenderer or SpriteRenderer or TextMesh;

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
}
