using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Draws the UI event system's draw list over the 3D view. Items come in game screen pixels (origin
/// bottom-left); the window's origin is top-left, so y flips here, and rotations (counter-clockwise in
/// the game) become raylib's clockwise-positive degrees negated.
/// </summary>
internal sealed class UiPass : IDisposable
{
    readonly TextureCache _textures;
    readonly FontSet _fonts;
    readonly TextLayout _layout;
    Viewport _vp, _window;
    bool _largeText;
    Rect _scissor;
    bool _scissorOn;

    readonly DrawCounter _counter;
    uint _lastTexture;

    /// <summary>The smallest text drawn so far.</summary>
    public SmallestText Smallest { get; } = new();

    public UiPass(TextureCache textures, FontSet fonts, DrawCounter counter)
    {
        _textures = textures;
        _counter = counter;
        _fonts = fonts;
        _layout = new TextLayout(fonts);
    }

    /// <summary>Size of a text in reference units with the window's fonts.</summary>
    public Vector2 MeasureText(string text, float size, bool bold) => _layout.MeasureReference(text, size, bold);

    public void Dispose() { }

    IReadOnlyList<UIDrawItem> _items = [];
    int _from;
    bool _blitted;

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
                        var source = SourceOf(sprite, uv);
                        _textures.Prefetch(sprite.texture, MathF.Abs(source.Width), MathF.Abs(source.Height), dest.width, dest.height);
                        break;
                    }
                case RawImage { texture: { } texture } raw when TextureCache.Unread(texture):
                    {
                        if (item.clipped && item.clipRect.Intersect(whole) is { width: <= 0 } or { height: <= 0 }) break;
                        var src = SourceOf(raw);
                        _textures.Prefetch(texture, MathF.Abs(src.Width), MathF.Abs(src.Height), item.screenRect.width, item.screenRect.height);
                        break;
                    }
            }
        }
    }

    static bool Covers(in UIDrawItem item, Viewport vp)
    {
        if (item.color.a < 0.999f || !IsBackdrop(item, vp)) return false;
        return item.graphic switch
        {
            Image image => image.sprite == null || TextureCache.IsOpaque(image.sprite.texture),
            RawImage raw => raw.texture == null || TextureCache.IsOpaque(raw.texture),
            _ => false,
        };
    }

    /// <summary>A plain picture or colour over the whole game area, upright: a screen's background or a dimming sheet.</summary>
    static bool IsBackdrop(in UIDrawItem item, Viewport vp)
    {
        if (!item.visible || item.rotation != 0f) return false;
        Rect dest;
        switch (item.graphic)
        {
            case Image image:
                if (image.type is not (ImageType.Simple or ImageType.Filled) || image.fillAmount < 1f) return false;
                dest = image.DrawRegion(item.screenRect).dest;
                break;
            case RawImage:
                dest = item.screenRect;
                break;
            default:
                return false;
        }
        if (item.clipped) dest = dest.Intersect(item.clipRect);
        return dest.xMin <= 0.5f && dest.yMin <= 0.5f && dest.xMax >= vp.Width - 0.5f && dest.yMax >= vp.Height - 0.5f;
    }

    /// <summary>How much of its light a screen's background picture keeps beside the game area, where it is only a backdrop.</summary>
    const float BesideDim = 0.45f;

    /// <summary>
    /// A backdrop of the game area continued over the window beside it: a colour or dimming sheet as it is, a picture
    /// dimmed and scaled to fill the window (its middle part continuing under the game area), so a 2D screen on a wide
    /// screen has its own scene at the sides rather than flat bars.
    /// </summary>
    void DrawBeside(in UIDrawItem item)
    {
        if (_scissorOn) EndScissorMode();
        _scissorOn = false;
        _lastTexture = 0;
        var tint = item.color;
        RlTexture tex;
        Rectangle source;
        switch (item.graphic)
        {
            case Image { sprite: { } sprite } image:
                {
                    var (dest, uv) = image.DrawRegion(item.screenRect);
                    var src = SourceOf(sprite, uv);
                    tex = _textures.Get(sprite.texture, MathF.Abs(src.Width), MathF.Abs(src.Height), dest.width, dest.height, out float scale);
                    source = Scaled(src, scale);
                    break;
                }
            case RawImage { texture: { } texture } raw:
                {
                    var src = SourceOf(raw);
                    tex = _textures.Get(texture, MathF.Abs(src.Width), MathF.Abs(src.Height), item.screenRect.width, item.screenRect.height, out float scale);
                    source = Scaled(src, scale);
                    break;
                }
            default:
                tex = _textures.White;
                source = new Rectangle(0, 0, 1, 1);
                break;
        }
        bool picture = tex.Id != _textures.White.Id;
        if (picture) tint = new Color(tint.r * BesideDim, tint.g * BesideDim, tint.b * BesideDim, tint.a);
        var colour = Axes.ToRaylib(tint);
        Uses(tex.Id);
        _blitted |= picture;
        float w = _window.Width, h = _window.Height;
        // Scaled to fill the window, centred; plain colours stretch, as one pixel.
        float sw = MathF.Abs(source.Width), sh = MathF.Abs(source.Height);
        float k = picture ? MathF.Max(w / Math.Max(1e-3f, sw), h / Math.Max(1e-3f, sh)) : 0f;
        float offX = (w - sw * k) / 2, offY = (h - sh * k) / 2;
        Span<(float from, float to)> strips = [(0, _vp.X), (_vp.X + _vp.Width, w)];
        foreach (var (from, to) in strips)
        {
            if (to - from < 0.5f) continue;
            var src = picture
                ? new Rectangle(source.X + (from - offX) / k, source.Y - offY / k, (to - from) / k, h / k)
                : source;
            DrawTexturePro(tex, src, new Rectangle(from, 0, to - from, h), Vector2.Zero, 0f, colour);
        }
    }

    /// <summary>
    /// Draws the UI laid out by <see cref="Prepare"/>, from the covering picture up when there is one. Where the frame
    /// was left uncleared for that picture, <paramref name="uncleared"/> is the colour to clear it to should the picture
    /// not be there after all (its texture let go and not yet read again).
    /// </summary>
    /// <param name="window">The whole window's area when it is wider than the game area (<see cref="Viewport.WorldView"/>): backdrops continue beside it.</param>
    public void Draw(World world, Viewport vp, Viewport window, RlColor? uncleared = null)
    {
        _vp = vp;
        _window = window;
        _largeText = GameSettings.For(world).largeText;
        bool sides = vp.HasSides;
        var items = _items;
        _scissorOn = false;
        _lastTexture = 0;
        var whole = new Rect(0, 0, vp.Width, vp.Height);
        for (int i = _from; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.visible || item.color.a <= 0.002f) continue;
            var clip = item.clipped ? item.clipRect.Intersect(whole) : whole;
            if (clip.width <= 0 || clip.height <= 0) continue;
            try
            {
                bool beside = sides && IsBackdrop(item, vp);
                if (i == _from && CoverPaintsAll) DrawCover(item, beside, clip, uncleared);
                else
                {
                    if (beside) DrawBeside(item);
                    SetScissor(clip);
                    DrawGraphic(item);
                }
            }
            catch (Exception e)
            {
                world.Log.Error($"Drawing {item.graphic} failed: {e}");
            }
        }
        if (_scissorOn) EndScissorMode();
        _scissorOn = false;
        Smallest.EndFrame();
        if (world.UI.FocusRect is { } focus) FocusRingDrawing.Draw(focus, ToWindow, (float)world.Time.realtimeSinceStartup);
    }

    void DrawGraphic(in UIDrawItem item)
    {
        switch (item.graphic)
        {
            case Image image: DrawImage(image, item); break;
            case RawImage raw: DrawRaw(raw, item); break;
            case Text text: DrawText(text, item); break;
        }
    }

    /// <summary>
    /// The opaque picture over everything, drawn without blending: the same pixels, and a software rasteriser fills
    /// the whole window in far less time when it need not read each pixel back.
    /// </summary>
    void DrawCover(in UIDrawItem item, bool beside, Rect clip, RlColor? uncleared)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _blitted = false;
        try
        {
            if (beside) DrawBeside(item);
            SetScissor(clip);
            DrawGraphic(item);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableColorBlend();
            _lastTexture = 0;
            if (!_blitted && uncleared is { } colour) GlDirect.Clear(colour);
        }
    }

    /// <summary>Counts a draw each time the 2D batch must be flushed for another texture.</summary>
    void Uses(uint textureId)
    {
        if (textureId == _lastTexture) return;
        _lastTexture = textureId;
        _counter.Draws++;
    }

    void SetScissor(Rect clip)
    {
        if (_scissorOn && clip == _scissor) return;
        _lastTexture = 0; // a new clip flushes the batch
        if (_scissorOn) EndScissorMode();
        var tl = _vp.ToWindow(new Vector2(clip.xMin, clip.yMax));
        BeginScissorMode((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        _scissor = clip;
        _scissorOn = true;
    }

    /// <summary>A game screen rectangle as a window rectangle (top-left corner, size).</summary>
    Rectangle ToWindow(Rect r)
    {
        var tl = _vp.ToWindow(new Vector2(r.xMin, r.yMax));
        return new Rectangle(tl.X, tl.Y, r.width, r.height);
    }

    /// <summary>Draws a texture region into a game rectangle, rotated about the item's box centre.</summary>
    void Blit(RlTexture tex, Rectangle source, Rect dest, in UIDrawItem item, RlColor tint)
    {
        if (dest.width <= 0 || dest.height <= 0) return;
        _blitted |= tex.Id != 0;
        Uses(tex.Id);
        if (item.flipX) source.Width = -source.Width;
        if (item.flipY) source.Height = -source.Height;
        if (item.rotation == 0f)
        {
            DrawTexturePro(tex, source, ToWindow(dest), Vector2.Zero, 0f, tint);
            return;
        }
        // Rotate about the item's centre: place the destination by its offset from that centre.
        var pivot = _vp.ToWindow(item.screenRect.center);
        var d = ToWindow(dest);
        var origin = new Vector2(pivot.X - d.X, pivot.Y - d.Y);
        DrawTexturePro(tex, source, new Rectangle(pivot.X, pivot.Y, d.Width, d.Height), origin, -item.rotation, tint);
    }

    /// <summary>A region in a picture's own pixels as the same region of a smaller copy.</summary>
    static Rectangle Scaled(Rectangle r, float scale) =>
        scale == 1f ? r : new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    static Rectangle SourceOf(Sprite sprite, Rect uv)
    {
        var r = sprite.rect;
        float th = sprite.texture.height;
        // Sprite rectangles and uv count from the bottom; texture rows from the top.
        return new Rectangle(r.x + uv.x * r.width, th - (r.y + (uv.y + uv.height) * r.height), uv.width * r.width, uv.height * r.height);
    }

    void DrawImage(Image image, in UIDrawItem item)
    {
        var tint = Axes.ToRaylib(item.color);
        var sprite = image.sprite;
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, item, tint);
            return;
        }
        if (image.type == ImageType.Sliced && sprite != null && item.rotation == 0f)
        {
            DrawSliced(image, sprite, item, tint);
            return;
        }
        var (dest, uv) = image.DrawRegion(item.screenRect);
        if (sprite == null)
        {
            Blit(_textures.White, new Rectangle(0, 0, 1, 1), dest, item, tint);
            return;
        }
        var source = SourceOf(sprite, uv);
        var tex = _textures.Get(sprite.texture, MathF.Abs(source.Width), MathF.Abs(source.Height), dest.width, dest.height, out float scale);
        Blit(tex, Scaled(source, scale), dest, item, tint);
    }

    void DrawSliced(Image image, Sprite sprite, in UIDrawItem item, RlColor tint)
    {
        var tex = _textures.Get(sprite.texture);
        var dest = item.screenRect;
        var (bl, bb, br, bt) = image.sliceBorder;
        float s = item.pixelScale;
        float l = bl * s, r = br * s, b = bb * s, t = bt * s;
        // Borders wider than the box shrink together so the picture never turns inside out.
        if (l + r > dest.width && l + r > 0) { float k = dest.width / (l + r); l *= k; r *= k; }
        if (b + t > dest.height && b + t > 0) { float k = dest.height / (b + t); b *= k; t *= k; }
        var sr = sprite.rect;
        Span<float> sx = [sr.x, sr.x + bl, sr.x + sr.width - br, sr.x + sr.width];
        Span<float> sy = [sr.y, sr.y + bb, sr.y + sr.height - bt, sr.y + sr.height];
        Span<float> dx = [dest.xMin, dest.xMin + l, dest.xMax - r, dest.xMax];
        Span<float> dy = [dest.yMin, dest.yMin + b, dest.yMax - t, dest.yMax];
        float th = sprite.texture.height;
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                var d = Rect.MinMax(dx[ix], dy[iy], dx[ix + 1], dy[iy + 1]);
                float sw = sx[ix + 1] - sx[ix], sh = sy[iy + 1] - sy[iy];
                if (d.width <= 0 || d.height <= 0 || sw <= 0 || sh <= 0) continue;
                var src = new Rectangle(sx[ix], th - sy[iy + 1], sw, sh);
                Blit(tex, src, d, item, tint);
            }
    }

    /// <summary>A pie of the picture from the top (origin 0), clockwise unless told otherwise.</summary>
    void DrawRadial(Image image, in UIDrawItem item, RlColor tint)
    {
        float fill = image.fillAmount;
        if (fill <= 0f) return;
        var (dest, _) = image.DrawRegion(item.screenRect);
        var sprite = image.sprite;
        var tex = sprite != null ? _textures.Get(sprite.texture) : _textures.White;
        Rectangle src = sprite != null ? SourceOf(sprite, new Rect(0, 0, 1, 1)) : new Rectangle(0, 0, 1, 1);
        float tw = Math.Max(1, tex.Width), th = Math.Max(1, tex.Height);

        // Angles in the game's y-up frame: origin 0 = top, 1 = right, 2 = bottom, 3 = left.
        float start = MathF.PI / 2 - (image.fillOrigin % 4) * MathF.PI / 2;
        float sweep = fill * MathF.PI * 2 * (image.fillClockwise ? -1 : 1);
        int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 36)));
        var centre = dest.center;
        float rot = -item.rotation * MathF.PI / 180f;
        var pivot = item.screenRect.center;

        Vector2 Edge(float a)
        {
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float m = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            return dir / m; // on the square -1..1
        }

        Rlgl.DrawRenderBatchActive();
        _counter.Draws++;
        _lastTexture = 0;
        Rlgl.DisableBackfaceCulling();
        // Begin resets the texture when the draw mode changes, so the texture comes after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            Vertex(new Vector2(0, 0));
            Vertex(prev);
            Vertex(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Culling applies when the batch is drawn, so draw it before turning culling back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        void Vertex(Vector2 unit)
        {
            // unit is -1..1 over the box, y up.
            var p = centre + new Vector2(unit.X * dest.width / 2, unit.Y * dest.height / 2);
            if (rot != 0f)
            {
                var o = p - pivot;
                float c = MathF.Cos(-rot), s = MathF.Sin(-rot);
                p = pivot + new Vector2(o.X * c - o.Y * s, o.X * s + o.Y * c);
            }
            float u = (src.X + (unit.X + 1) / 2 * src.Width) / tw;
            float v = (src.Y + (1 - (unit.Y + 1) / 2) * src.Height) / th;
            var w = _vp.ToWindow(p);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(w.X, w.Y);
        }
    }

    /// <summary>The part of a raw image's texture its UV rectangle shows, in the texture's pixels (rows from the top).</summary>
    static Rectangle SourceOf(RawImage raw)
    {
        float tw = raw.texture!.width, th = raw.texture.height;
        var uv = raw.uvRect;
        return new Rectangle(uv.x * tw, th - (uv.y + uv.height) * th, uv.width * tw, uv.height * th);
    }

    void DrawRaw(RawImage raw, in UIDrawItem item)
    {
        var tint = Axes.ToRaylib(item.color);
        if (raw.texture == null)
        {
            Blit(_textures.White, new Rectangle(0, 0, 1, 1), item.screenRect, item, tint);
            return;
        }
        var src = SourceOf(raw);
        var tex = _textures.Get(raw.texture, MathF.Abs(src.Width), MathF.Abs(src.Height), item.screenRect.width, item.screenRect.height, out float scale);
        Blit(tex, Scaled(src, scale), item.screenRect, item, tint);
    }

    unsafe void DrawText(Text text, in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var font = _fonts.Get(text.bold);
        float cap = _fonts.CapHeight(text.bold);
        float size = TextSize.Drawn(text.fontSize, item.pixelScale, cap, _largeText);
        Smallest.Note(text, size * cap);
        var box = item.screenRect;
        var lines = _layout.Lines(text, size, text.wrap ? box.width : float.PositiveInfinity);
        float blockHeight = lines.Count * size;
        int a = (int)text.alignment;
        int col = a % 3, row = a / 3; // row 0 upper, 1 middle, 2 lower
        float top = row switch
        {
            0 => box.yMax,
            1 => box.center.Y + blockHeight / 2,
            _ => box.yMin + blockHeight,
        };
        var color = Axes.ToRaylib(item.color);
        float groupAlpha = text.color.a > 0.0001f ? Math.Clamp(item.color.a / text.color.a, 0f, 1f) : 1f;
        var outline = text.outlineColor;
        outline.a *= groupAlpha;
        float outlinePx = text.outlineWidth * item.pixelScale;
        var pivot = _vp.ToWindow(box.center);
        Uses(font.Texture.Id);

        for (int i = 0; i < lines.Count; i++)
        {
            var (line, width) = lines[i];
            float x = col switch
            {
                0 => box.xMin,
                1 => box.center.X - width / 2,
                _ => box.xMax - width,
            };
            var topLeft = _vp.ToWindow(new Vector2(x, top - i * size));
            var origin = new Vector2(pivot.X - topLeft.X, pivot.Y - topLeft.Y);
            // Turned into UTF-8 once for the line, not once for each of its outline copies.
            using var utf8 = line.ToUtf8Buffer();
            if (outlinePx > 0.3f && outline.a > 0.002f)
            {
                var oc = Axes.ToRaylib(outline);
                int ring = outlinePx > 3 ? 16 : 8;
                for (int k = 0; k < ring; k++)
                {
                    float ang = k * MathF.PI * 2 / ring;
                    var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outlinePx;
                    DrawTextPro(font, utf8.AsPointer(), pivot, origin - off, -item.rotation, size, 0f, oc);
                }
            }
            DrawTextPro(font, utf8.AsPointer(), pivot, origin, -item.rotation, size, 0f, color);
        }
    }
}
