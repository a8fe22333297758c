using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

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
    }

    readonly LitShader _shader;
    readonly TextureCache _textures;
    readonly TextLabels _labels;
    readonly Mesh[] _meshes;
    readonly ParticleDrawing _particles = new();
    RlMaterial _material;
    readonly List<Item> _opaque = new();
    readonly List<Item> _blended = new();
    readonly Comparison<Item> _farToNear = (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);

    public Vector3 ShakeOffset;

    public Scene3D(TextureCache textures, TextLabels labels)
    {
        _textures = textures;
        _labels = labels;
        _shader = new LitShader();
        _material = LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Shader;
        var types = Enum.GetValues<PrimitiveType>();
        _meshes = new Mesh[types.Length];
        foreach (var t in types) _meshes[(int)t] = Upload(MeshData.For(t).ToRaylibSpace());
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
        return mesh;
    }

    /// <summary>Draws the world's 3D objects into the viewport (pixels, top-left origin, of a framebuffer of the given height).</summary>
    public void Draw(World world, Camera camera, Viewport vp, int framebufferHeight)
    {
        var camPos = camera.transform.position + ShakeOffset;
        var camRot = camera.transform.rotation;
        var forward = Vector3.Transform(Rotation.Forward, camRot);
        _frustum = new Frustum(camPos, camRot, camera.fieldOfView, (float)vp.Width / Math.Max(1, vp.Height), camera.nearClipPlane, camera.farClipPlane,
            camera.orthographic, camera.orthographicSize);
        Collect(world, camPos, forward, camRot);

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

        Rlgl.EnableBackfaceCulling();
        foreach (var item in _opaque) DrawItem(item);
        foreach (var item in _blended) DrawItem(item);
        Rlgl.EnableBackfaceCulling();

        DrawParticles(world, camPos, camRot);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.DisableDepthTest();
    }

    Light? _light;
    Frustum _frustum;

    /// <summary>Radius of each built-in mesh's bounding sphere in its own space.</summary>
    static readonly float[] MeshRadius = [7.08f, 0.87f, 0.5f, 1.12f, 1.0f, 0.71f];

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

    static float MaxScale(Transform t)
    {
        var s = t.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    void Collect(World world, Vector3 camPos, Vector3 forward, Quaternion camRot)
    {
        _opaque.Clear();
        _blended.Clear();
        _light = null;
        int order = 0;
        var objects = world.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            bool? active = null;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                if (comp.IsDestroyed) continue;
                switch (comp)
                {
                    case Light l when l.enabled && _light == null:
                        if (active ??= go.activeInHierarchy) _light = l;
                        break;
                    case MeshRenderer mr when mr.enabled:
                        if (!(active ??= go.activeInHierarchy)) break;
                        if (!_frustum.Sees(go.transform.position, MeshRadius[(int)mr.mesh] * MaxScale(go.transform))) break;
                        {
                            var m = mr.material;
                            var item = new Item { Kind = Kind.Mesh, Source = mr, Model = go.transform.localToWorldMatrix, Order = order++ };
                            if (m.transparent || m.color.a < 0.999f)
                            {
                                item.Distance = Vector3.Dot(go.transform.position - camPos, forward);
                                _blended.Add(item);
                            }
                            else _opaque.Add(item);
                        }
                        break;
                    case SpriteRenderer sr when sr.enabled && sr.sprite != null:
                        if (!(active ??= go.activeInHierarchy)) break;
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
                            _blended.Add(new Item { Kind = Kind.Sprite, Source = sr, Model = model, Distance = Vector3.Dot(t.position - camPos, forward), Order = sr.sortingOrder * 100000 + order++ });
                        }
                        break;
                    case TextMesh tm when tm.enabled && !string.IsNullOrEmpty(tm.text):
                        if (!(active ??= go.activeInHierarchy)) break;
                        {
                            var t = go.transform;
                            _blended.Add(new Item { Kind = Kind.Label, Source = tm, Model = t.localToWorldMatrix, Distance = Vector3.Dot(t.position - camPos, forward) - 0.001f, Order = 1000000 + order++ });
                        }
                        break;
                }
            }
        }
        _blended.Sort(_farToNear);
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
        _shader.SetLight(Axes.ToRaylib(dir), color, ambient, Axes.ToRaylib(camPos));
    }

    unsafe void DrawItem(in Item item)
    {
        switch (item.Kind)
        {
            case Kind.Mesh:
            {
                var mr = (MeshRenderer)item.Source;
                var m = mr.material;
                _shader.SetSurface(m.glossiness, false);
                _shader.SetUvRect(new Vector4(0, 0, 1, 1));
                Rlgl.EnableBackfaceCulling();
                _material.Maps[0].Texture = _textures.Get(m.mainTexture);
                _material.Maps[0].Color = Axes.ToRaylib(m.color);
                DrawMesh(_meshes[(int)mr.mesh], _material, Axes.ModelMatrix(item.Model));
                break;
            }
            case Kind.Sprite:
            {
                var sr = (SpriteRenderer)item.Source;
                var sprite = sr.sprite!;
                var tex = _textures.Get(sprite.texture);
                float tw = Math.Max(1, sprite.texture.width), th = Math.Max(1, sprite.texture.height);
                var r = sprite.rect;
                // Sprite rectangles count from the bottom-left of the texture; texture rows from the top.
                _shader.SetUvRect(new Vector4(r.x / tw, (th - r.y - r.height) / th, r.width / tw, r.height / th));
                _shader.SetSurface(0, true);
                _material.Maps[0].Texture = tex;
                _material.Maps[0].Color = Axes.ToRaylib(sr.color);
                Rlgl.DisableBackfaceCulling();
                DrawMesh(_meshes[(int)PrimitiveType.Quad], _material, Axes.ModelMatrix(item.Model));
                break;
            }
            case Kind.Label:
            {
                var tm = (TextMesh)item.Source;
                var tex = _labels.Get(tm);
                float h = tm.characterSize * tex.Height / TextLabels.LinePixels;
                float w = h * tex.Width / Math.Max(1, tex.Height);
                _shader.SetUvRect(new Vector4(0, 0, 1, 1));
                _shader.SetSurface(0, true);
                _material.Maps[0].Texture = tex;
                _material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                Rlgl.DisableBackfaceCulling();
                DrawMesh(_meshes[(int)PrimitiveType.Quad], _material, Axes.ModelMatrix(Matrix4x4.CreateScale(w, h, 1) * item.Model));
                break;
            }
        }
    }

    void DrawParticles(World world, Vector3 camPos, Quaternion camRot) => _particles.Draw(world, camPos, camRot, _textures);

    public void Dispose()
    {
        foreach (var m in _meshes) UnloadMesh(m);
        _particles.Dispose();
        _shader.Dispose();
    }
}
