using System.Numerics;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The main camera's view of one frame: where it stands and looks, what it can see, and how big things come out on
/// screen (which picks the levels of detail and the labels worth drawing).
/// </summary>
internal sealed class SceneView
{
    /// <summary>
    /// Round meshes get as few facets as keep their outline within this many pixels of the full shape's: about one, as
    /// for the far cells. Half a pixel gave the runner (capsules and spheres near the camera) a third more triangles
    /// for outlines no one can tell apart at the window's own size.
    /// </summary>
    const float LodErrorPixels = 1f;

    Frustum _frustum;
    float _pixelsPerUnit;

    /// <summary>The camera's position (shaken), rotation and direction, in engine space.</summary>
    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; }
    public Vector3 Forward { get; private set; }
    /// <summary>The camera's position and direction in raylib space, for keeping only the triangles that face it.</summary>
    public Vector3 Eye { get; private set; }
    public Vector3 ViewDirection { get; private set; }
    public bool Orthographic { get; private set; }

    /// <summary>Sets the view up for the camera, moved by the screen shake, in a viewport.</summary>
    public void Look(Camera camera, Viewport vp, Vector3 shake)
    {
        Position = camera.transform.position + shake;
        Rotation = camera.transform.rotation;
        Forward = Vector3.Transform(Platform.Rotation.Forward, Rotation);
        _frustum = new Frustum(Position, Rotation, camera.fieldOfView, (float)vp.Width / Math.Max(1, vp.Height), camera.nearClipPlane, camera.farClipPlane,
            camera.orthographic, camera.orthographicSize);
        _pixelsPerUnit = camera.orthographic
            ? vp.Height / (2f * MathF.Max(1e-3f, camera.orthographicSize))
            : vp.Height / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        Orthographic = camera.orthographic;
        Eye = Axes.ToRaylib(Position);
        ViewDirection = Axes.ToRaylib(Forward);
    }

    /// <summary>Whether a bounding sphere can be seen; offscreen objects cost a draw call each otherwise.</summary>
    public bool Sees(Vector3 centre, float radius) => _frustum.Sees(centre, radius);

    /// <summary>How far in front of the camera a point is.</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - Position, Forward);

    /// <summary>On-screen pixels of one world unit at a depth in front of the camera.</summary>
    public float Pixels(float size, float depth) => Orthographic ? size * _pixelsPerUnit : size * _pixelsPerUnit / MathF.Max(1e-3f, depth);

    /// <summary>The level of detail of a mesh placed by a model matrix at a depth: 0 for any but the round ones.</summary>
    public int Lod(PrimitiveType mesh, in Matrix4x4 model, float depth) =>
        RoundLod.IsRound(mesh) ? RoundLod.Level(Pixels(RoundLod.Radius(mesh, model), depth), LodErrorPixels) : 0;

    /// <summary>The on-screen size of a quad placed by a model matrix at a depth, in pixels.</summary>
    public (float width, float height) ShownSize(in Matrix4x4 m, float depth) =>
        (2f * Pixels(new Vector3(m.M11, m.M12, m.M13).Length(), depth), 2f * Pixels(new Vector3(m.M21, m.M22, m.M23).Length(), depth));

    /// <summary>The level a cell of fixed geometry is drawn at, by its nearest point's distance.</summary>
    public int LevelOf(StaticBatches.Chunk chunk)
    {
        if (Orthographic) return 0;
        float nearest = MathF.Max(0f, Vector3.Distance(Position, chunk.Centre) - chunk.Radius);
        return StaticBatches.LevelFor(nearest, _pixelsPerUnit);
    }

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
}
