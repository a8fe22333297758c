using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Draws the 3D part of a frame from the main camera: opaque meshes first (<see cref="OpaquePass"/>), then
/// transparent meshes, sprites and text labels far to near (<see cref="BlendedPass"/>), then particles. What is drawn
/// is gathered by <see cref="DrawList"/> from what the <see cref="SceneView"/> sees. Engine positions and rotations
/// are mirrored in z on the way to raylib (see <see cref="Axes"/>).
/// </summary>
internal sealed class Scene3D : IDisposable
{
    readonly SceneView _view = new();
    readonly DrawList _list = new();
    readonly MeshPool _meshes;
    readonly SceneShading _shading;
    readonly OpaquePass _opaque;
    readonly BlendedPass _blended;
    readonly ParticleDrawing _particles;
    readonly TextureCache _textures;
    bool _batching = true;

    /// <summary>Counts the draws submitted, for the frame's figures.</summary>
    public DrawCounter Counter { get; }

    public Vector3 ShakeOffset;

    /// <summary>Off, static batches are ignored and every mesh is drawn on its own.</summary>
    public bool Batching
    {
        get => _batching;
        set => _batching = _opaque.Batching = _blended.Batching = value;
    }

    public Scene3D(TextureCache textures, TextLabels labels, DrawCounter counter, RendererPreparation prepared)
    {
        var levels = prepared.Meshes.GetAwaiter().GetResult();
        _particles = new ParticleDrawing(prepared.Particles.GetAwaiter().GetResult());
        _textures = textures;
        Counter = counter;
        _shading = new SceneShading(textures);
        _meshes = new MeshPool(levels);
        _opaque = new OpaquePass(_view, _list, _meshes, _shading, counter, levels);
        _blended = new BlendedPass(_view, _list, _meshes, _shading, counter, textures, labels);
    }

    /// <summary>Draws the world's 3D objects into the viewport (pixels, top-left origin, of a framebuffer of the given height).</summary>
    public void Draw(World world, Camera camera, Viewport vp, int framebufferHeight)
    {
        // The window's GL context is current on the thread that runs the world's frames, and on no other.
        world.CheckMainThread("Drawing");
        Look(world, camera, vp);
        ReadAhead();

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.Viewport(vp.X, framebufferHeight - vp.Y - vp.Height, vp.Width, vp.Height);
        float aspect = (float)vp.Width / Math.Max(1, vp.Height);
        float near = MathF.Max(0.01f, camera.nearClipPlane), far = MathF.Max(near + 0.01f, camera.farClipPlane);
        Rlgl.SetMatrixProjection(camera.orthographic
            ? Axes.Orthographic(camera.orthographicSize, aspect, near, far)
            : Axes.Perspective(camera.fieldOfView, aspect, near, far));
        Rlgl.SetMatrixModelView(Axes.ViewMatrix(_view.Position, _view.Rotation));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        _shading.SetLight(_list.Light, _view.Position);
        _shading.BeginFrame();
        _shading.SetCulling(true);
        _meshes.BeginFrame();
        // No flush after the track: the frame is filled after it is done, while the game waits for the next one (see
        // the renderer); filling the track meanwhile only set the rasteriser's threads against the frame's own.
        _opaque.Draw();
        _blended.Draw();
        _shading.SetCulling(true);

        Counter.Draws += _particles.Draw(world, _view.Position, _view.Rotation, _textures);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.DisableDepthTest();
    }

    /// <summary>Sets the view up for the camera and gathers what it sees.</summary>
    void Look(World world, Camera camera, Viewport vp)
    {
        _view.Look(camera, vp, ShakeOffset);
        _list.Collect(world, _view, _batching);
    }

    /// <summary>
    /// While a full-screen picture hides the view (the ad shown as a stage opens), gets ready what its first frame would
    /// make: one merged cell a frame at the level it would be drawn at, the labels' pictures queued on their worker,
    /// and the sprites' pictures read at the size they would be drawn at on a worker. The first frame after such an ad
    /// made them all and took 75 to 90 ms.
    /// </summary>
    public void Prepare(World world, Camera camera, Viewport vp)
    {
        Look(world, camera, vp);
        _shading.SetLight(_list.Light, _view.Position);
        _opaque.PrepareOne();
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
        var opaque = _list.Opaque;
        for (int i = 0; i < opaque.Count; i++)
            if (((MeshRenderer)opaque[i].Source).material.mainTexture is { } t) _textures.PrefetchFull(t);
        _blended.ReadAhead();
    }

    /// <summary>Frees merged meshes of batches not drawn for a while (their scene is gone).</summary>
    public void Sweep() => _opaque.Sweep();

    public void Dispose()
    {
        _list.StopWatching();
        _meshes.Dispose();
        _opaque.Dispose();
        _particles.Dispose();
        _shading.Dispose();
    }
}
