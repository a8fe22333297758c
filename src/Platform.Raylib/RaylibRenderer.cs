using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>Draws a world into the window: the 3D view of the main camera, then the UI on top, then presents the frame.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    static readonly Raylib_cs.Color Bars = new(18, 16, 28, 255);

    readonly RaylibWindow _window;
    readonly GameLog _log;
    readonly TextureCache _textures;
    readonly FontSet _fonts;
    readonly TextLabels _labels;
    readonly Scene3D _scene;
    readonly UiPass _ui;
    readonly Stopwatch _watch = new();
    readonly DrawCounter _counter = new();
    float _shakeLeft;
    int _frames;
    /// <summary>Frames in which what was not drawn may be freed: the view was not covered, or covered for long.</summary>
    int _tidyFrames;
    /// <summary>Frames in a row under a full-screen picture.</summary>
    int _coveredRun;
    const int LongCoverFrames = 600;
    /// <summary>The last frame drawn is shown at the start of the next one.</summary>
    bool _late;
    bool _handedOver;

    /// <summary>Seconds the last frame's drawing took: <see cref="Draw"/> (showing the frame before included) and <see cref="FrameDone"/>.</summary>
    public double LastDrawSeconds { get; private set; }
    /// <summary>Draw calls the last frame handed to the GPU.</summary>
    public int LastDrawCalls => _lastHeld ? 0 : _counter.LastFrameDraws;
    bool _lastHeld;
    /// <summary>Merged and batched drawing; off, every object is drawn on its own (a reference picture for comparisons).</summary>
    public bool Batching { get => _scene.Batching; set => _scene.Batching = value; }
    /// <summary>The cap height in window pixels of the smallest UI text drawn so far (steady, not mid-animation), and its words; null before any.</summary>
    public (float pixels, string words)? SmallestText =>
        _ui.Smallest.Words is { } words ? (_ui.Smallest.Pixels, words) : null;
    public string? ScreenshotPath { get; set; }
    /// <summary>The frame (world frame count) whose picture is written to <see cref="ScreenshotPath"/>.</summary>
    public int ScreenshotFrame { get; set; } = -1;
    public bool ScreenshotWritten { get; private set; }

    /// <param name="prepared">Work started before the window opened (<see cref="RendererPreparation.Start"/>); started here when null.</param>
    public RaylibRenderer(RaylibWindow window, GameLog log, RendererPreparation? prepared = null)
    {
        prepared ??= RendererPreparation.Start();
        _window = window;
        _log = log;
        _textures = new TextureCache(log);
        _fonts = new FontSet(log, prepared.Fonts.GetAwaiter().GetResult());
        _labels = new TextLabels(_fonts);
        _scene = new Scene3D(_textures, _labels, _counter, prepared);
        _ui = new UiPass(_textures, _fonts, _counter);
    }

    /// <summary>Size of a text in reference units with the window's fonts; the world's text measure while this renderer draws it.</summary>
    public Vector2 MeasureText(string text, float size, bool bold) => _ui.MeasureText(text, size, bold);

    public void Prefetch(CardRunner.Platform.Texture2D texture, CardRunner.Platform.Texture2D? shownLike = null) => _textures.Prefetch(texture, shownLike);
    public void Prefetch(CardRunner.Platform.Texture2D texture, float shownWidth, float shownHeight) => _textures.Prefetch(texture, shownWidth, shownHeight);

    /// <summary>A short shake of the view, the desktop's stand-in for a light haptic tap.</summary>
    public void Shake() => _shakeLeft = 0.12f;

    /// <summary>
    /// While set, a frame draws nothing and the window keeps showing the last picture (the game waits on its pause
    /// panel and nothing moves): a paused game costs next to nothing. Input is still read.
    /// </summary>
    public bool Hold { get; set; }

    readonly FrameOverlay _overlay = new();

    /// <summary>The F3 overlay: frame rate, the last seconds' frame times, draw calls, memory. Off, nothing of it is drawn.</summary>
    public bool ShowOverlay { get; set; }

    /// <summary>The work of the frame just run (input, update, drawing), for the overlay's graph.</summary>
    public void FrameWork(double seconds) => _overlay.FrameWork(seconds * 1000.0);

    /// <summary>Frames not drawn because of <see cref="Hold"/>.</summary>
    public int HeldFrames { get; private set; }

    public void Draw(World world)
    {
        _watch.Restart();
        ShowLateFrame();
        _overlay.FrameBegins();
        _lastHeld = Hold;
        if (Hold)
        {
            HeldFrames++;
            PollInputEvents();
            LastDrawSeconds = _watch.Elapsed.TotalSeconds;
            return;
        }
        BeginDrawing();
        try
        {
            _textures.BeginFrame(world, _counter.Frame);
            var vp = _window.Viewport;
            int windowWidth = GetRenderWidth(), windowHeight = GetRenderHeight();
            var view = vp.WorldView(windowWidth, windowHeight);
            // Under a full-screen picture nothing of the 3D view shows; it is not drawn, and meanwhile nothing the
            // scene uses is taken for unused (an ad over a fresh stage would have its pictures freed and read again),
            // unless the cover stays for good (a scene that is all picture), when the old scene's are freed after all.
            bool covered = _ui.Prepare(world, vp);
            _coveredRun = covered ? _coveredRun + 1 : 0;
            bool tidy = !covered || _coveredRun > LongCoverFrames;
            if (tidy) ReleaseOldSceneTextures(world);
            var camera = Camera.MainOf(world);
            var bg = camera != null ? Axes.ToRaylib(camera.backgroundColor) : new Raylib_cs.Color(30, 30, 40, 255);
            // One fill of the window: the view's colour where the view covers the window (a wide window: the world
            // fills the sides), else bars above and below and then the area; none under a picture that paints the
            // whole window (a full-screen ad, with its backdrop beside it), a fill saved on every such frame.
            bool bars = view.X > 0 || view.Y > 0 || view.Width < windowWidth || view.Height < windowHeight;
            bool clear = bars || !_ui.CoverPaintsAll;
            if (clear) GlDirect.Clear(bars ? Bars : bg);
            if (bars && !covered) DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, bg);
            if (camera != null)
            {
                _scene.ShakeOffset = NextShake(world.Time.unscaledDeltaTime);
                if (!covered) _scene.Draw(world, camera, view, windowHeight);
                else _scene.Prepare(world, camera, view);
            }
            _ui.Draw(world, vp, view, clear ? null : bg);
            if (ShowOverlay) _overlay.Draw(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), _counter.LastFrameDraws);
            ++_frames;
            if (tidy)
            {
                if (++_tidyFrames % 120 == 0) _labels.Sweep();
                if (_tidyFrames % 30 == 0) _scene.Sweep();
            }
            if (ScreenshotPath != null && world.Time.frameCount == ScreenshotFrame) WriteScreenshot(ScreenshotPath, world.Time.frameCount);
        }
        finally
        {
            // raylib's EndDrawing, but for when the frame is shown. A software rasteriser fills a frame only once it is
            // handed over, and showing it waits for the fill: shown at once, the frame's thread waits for all of it
            // (1.5 ms a stage frame here). Handed over at the end of the frame and shown at the start of the next, the
            // fill is done while the frame's thread waits for its time, as a GPU works behind the game. The first
            // frame is shown at once, and so is one that a scene load follows (see FrameDone).
            Rlgl.DrawRenderBatchActive();
            _counter.Draws++; // what the end of the frame flushes
            if (_frames > 1)
            {
                _late = true;
                _handedOver = false;
            }
            else SwapScreenBuffer();
            PollInputEvents();
            _counter.EndFrame();
            LastDrawSeconds = _watch.Elapsed.TotalSeconds;
        }
    }

    /// <summary>Hands the frame drawn over to be filled, now that the frame's other work is done; before a load, shows it.</summary>
    public void FrameDone(bool sceneSwitchFollows)
    {
        if (!_late || _handedOver) return;
        _watch.Restart();
        if (sceneSwitchFollows) ShowLateFrame();
        else
        {
            GlDirect.Flush();
            _handedOver = true;
        }
        LastDrawSeconds += _watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Shows the frame drawn last, if it is still waiting. The window calls it before it changes size itself (F11), so
    /// a frame drawn at the old size is not shown in the new one. A frame the player's resize overtook is still shown,
    /// as it always was: dropping those would freeze the picture for as long as a resize drag lasts.
    /// </summary>
    public void ShowLateFrame()
    {
        if (!_late) return;
        _late = false;
        SwapScreenBuffer();
    }

    int _loadsSeen, _loadFrame = -1, _settled;

    /// <summary>Called once the old scene's textures and merged meshes are freed, a little after each scene change.</summary>
    public Action? OldSceneFreed { get; set; }

    /// <summary>
    /// A little after a scene change (counted in frames that may tidy up), frees the textures the new scene has not
    /// drawn: they were the old one's.
    /// </summary>
    void ReleaseOldSceneTextures(World world)
    {
        const int settleFrames = 90;
        if (world.Scenes.LoadsDone != _loadsSeen)
        {
            _loadsSeen = world.Scenes.LoadsDone;
            _loadFrame = _counter.Frame;
            _settled = 0;
        }
        if (_loadFrame >= 0 && ++_settled == settleFrames)
        {
            _textures.ReleaseUnusedSince(world, _loadFrame);
            _loadFrame = -1;
            OldSceneFreed?.Invoke();
        }
    }

    Vector3 NextShake(float dt)
    {
        if (_shakeLeft <= 0) return Vector3.Zero;
        _shakeLeft -= dt;
        float a = MathF.Max(0, _shakeLeft) * 0.25f;
        return new Vector3(MathF.Sin(_frames * 2.3f) * a, MathF.Cos(_frames * 3.1f) * a, 0);
    }

    void WriteScreenshot(string path, int frame)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, full);
        UnloadImage(image);
        if (ok)
        {
            ScreenshotWritten = true;
            _log.Info($"Screenshot of frame {frame} written to {full}");
        }
        else _log.Error($"Screenshot of frame {frame} could not be written to {full}");
    }

    public void Dispose()
    {
        _overlay.Dispose();
        _ui.Dispose();
        _labels.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
    }
}
