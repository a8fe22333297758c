using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Draws the UI event system's draw list over the 3D view, in its order: from the opaque picture that covers the game
/// area (drawn without blending) up, each item in its clip, backdrops continued beside the game area, the focus ring
/// last; the frame's new pictures are read ahead first. Items come in game screen pixels (origin bottom-left); the
/// window's origin is top-left, so y flips in <see cref="UiBatch"/>, and rotations (counter-clockwise in the game)
/// become raylib's clockwise-positive degrees negated.
/// </summary>
internal sealed class UiPass : IDisposable
{
    readonly TextureCache _textures;
    readonly UiBatch _batch;
    // Made once: the method group would make a new delegate every frame the focus ring shows.
    readonly Func<Rect, Rectangle> _toWindow;
    readonly UiPictureDrawing _pictures;
    readonly UiTextDrawing _texts;
    readonly UiBackdrop _backdrop;

    /// <summary>The smallest text drawn so far.</summary>
    public SmallestText Smallest => _texts.Smallest;

    public UiPass(TextureCache textures, FontSet fonts, DrawCounter counter)
    {
        _textures = textures;
        _batch = new UiBatch(counter);
        _toWindow = _batch.ToWindow;
        _pictures = new UiPictureDrawing(textures, _batch);
        _texts = new UiTextDrawing(fonts, _batch);
        _backdrop = new UiBackdrop(textures, _pictures, _batch);
    }

    /// <summary>Size of a text in reference units with the window's fonts.</summary>
    public Vector2 MeasureText(string text, float size, bool bold) => _texts.Measure(text, size, bold);

    public void Dispose() { }

    IReadOnlyList<UIDrawItem> _items = [];
    int _from;

    /// <summary>
    /// Set by <see cref="Prepare"/>: the item covering the game area (the first drawn) is one picture, which paints every
    /// pixel of it, so nothing need be cleared under it.
    /// </summary>
    public bool CoverPaintsAll { get; private set; }

    /// <summary>
    /// Lays out the UI for the frame; true when an opaque picture covers the whole game area (a full-screen ad, say):
    /// then nothing under it can be seen, and neither the 3D view nor the UI below it needs drawing.
    /// </summary>
    public bool Prepare(World world, Viewport vp)
    {
        _items = world.UI.BuildDrawList();
        _from = 0;
        CoverPaintsAll = false;
        bool covered = false;
        for (int i = _items.Count - 1; i >= 0; i--)
            if (Covers(_items[i], vp))
            {
                _from = i;
                // A dial of a picture is drawn as a fan of triangles, the rest as one picture.
                CoverPaintsAll = _items[i].graphic is not Image { type: ImageType.Filled, fillMethod: FillMethod.Radial360 };
                covered = true;
                break;
            }
        ReadAhead(vp);
        return covered;
    }

    /// <summary>
    /// Starts reading, on workers, every picture the frame will draw for the first time, at the size it is drawn at: a
    /// screen that opens with several new pictures (the hub's cards, the trade's) waited for each read in turn, 10 to
    /// 17 ms apiece.
    /// </summary>
    void ReadAhead(Viewport vp)
    {
        var whole = new Rect(0, 0, vp.Width, vp.Height);
        for (int i = _from; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.visible || item.color.a <= 0.002f) continue;
            switch (item.graphic)
            {
                case Image { sprite: { } sprite } image when TextureCache.Unread(sprite.texture):
                    {
                        if (item.clipped && item.clipRect.Intersect(whole) is { width: <= 0 } or { height: <= 0 }) break;
                        bool full = image.type == ImageType.Sliced && item.rotation == 0f
                            || image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360;
                        if (full)
                        {
                            _textures.PrefetchFull(sprite.texture);
                            break;
                        }
                        var (dest, uv) = image.DrawRegion(item.screenRect);
                        var source = UiPictureDrawing.SourceOf(sprite, uv);
                        _textures.Prefetch(sprite.texture, MathF.Abs(source.Width), MathF.Abs(source.Height), dest.width, dest.height);
                        break;
                    }
                case RawImage { texture: { } texture } raw when TextureCache.Unread(texture):
                    {
                        if (item.clipped && item.clipRect.Intersect(whole) is { width: <= 0 } or { height: <= 0 }) break;
                        var src = UiPictureDrawing.SourceOf(raw);
                        _textures.Prefetch(texture, MathF.Abs(src.Width), MathF.Abs(src.Height), item.screenRect.width, item.screenRect.height);
                        break;
                    }
            }
        }
    }

    static bool Covers(in UIDrawItem item, Viewport vp)
    {
        if (item.color.a < 0.999f || !UiBackdrop.IsBackdrop(item, vp)) return false;
        return item.graphic switch
        {
            Image image => image.sprite == null || TextureCache.IsOpaque(image.sprite.texture),
            RawImage raw => raw.texture == null || TextureCache.IsOpaque(raw.texture),
            _ => false,
        };
    }

    /// <summary>
    /// Draws the UI laid out by <see cref="Prepare"/>, from the covering picture up when there is one. Where the frame
    /// was left uncleared for that picture, <paramref name="uncleared"/> is the colour to clear it to should the picture
    /// not be there after all (its texture let go and not yet read again).
    /// </summary>
    /// <param name="window">The whole window's area when it is wider than the game area (<see cref="Viewport.WorldView"/>): backdrops continue beside it.</param>
    public void Draw(World world, Viewport vp, Viewport window, RlColor? uncleared = null)
    {
        _batch.Begin(vp);
        _texts.LargeText = GameSettings.For(world).largeText;
        bool sides = vp.HasSides;
        var items = _items;
        var whole = new Rect(0, 0, vp.Width, vp.Height);
        for (int i = _from; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.visible || item.color.a <= 0.002f) continue;
            var clip = item.clipped ? item.clipRect.Intersect(whole) : whole;
            if (clip.width <= 0 || clip.height <= 0) continue;
            try
            {
                bool beside = sides && UiBackdrop.IsBackdrop(item, vp);
                if (i == _from && CoverPaintsAll) DrawCover(item, beside, window, clip, uncleared);
                else
                {
                    if (beside) _backdrop.DrawBeside(item, window);
                    _batch.SetScissor(clip);
                    DrawGraphic(item);
                }
            }
            catch (Exception e)
            {
                world.Log.Error($"Drawing {item.graphic} failed: {e}");
            }
        }
        _batch.EndScissor();
        Smallest.EndFrame();
        if (world.UI.FocusRect is { } focus) FocusRingDrawing.Draw(focus, _toWindow, (float)world.Time.realtimeSinceStartup);
    }

    void DrawGraphic(in UIDrawItem item)
    {
        switch (item.graphic)
        {
            case Image image: _pictures.DrawImage(image, item); break;
            case RawImage raw: _pictures.DrawRaw(raw, item); break;
            case Text text: _texts.Draw(text, item); break;
        }
    }

    /// <summary>
    /// The opaque picture over everything, drawn without blending: the same pixels, and a software rasteriser fills
    /// the whole window in far less time when it need not read each pixel back.
    /// </summary>
    void DrawCover(in UIDrawItem item, bool beside, Viewport window, Rect clip, RlColor? uncleared)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _batch.Blitted = false;
        try
        {
            if (beside) _backdrop.DrawBeside(item, window);
            _batch.SetScissor(clip);
            DrawGraphic(item);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableColorBlend();
            _batch.Flushed();
            if (!_batch.Blitted && uncleared is { } colour) GlDirect.Clear(colour);
        }
    }
}
