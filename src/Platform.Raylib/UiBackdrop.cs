using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// A backdrop of the game area continued over the window beside it: a colour or dimming sheet as it is, a picture
/// dimmed and scaled to fill the window (its middle part continuing under the game area), so a 2D screen on a wide
/// screen has its own scene at the sides rather than flat bars.
/// </summary>
internal sealed class UiBackdrop
{
    /// <summary>How much of its light a screen's background picture keeps beside the game area, where it is only a backdrop.</summary>
    const float BesideDim = 0.45f;

    readonly TextureCache _textures;
    readonly UiPictureDrawing _pictures;
    readonly UiBatch _batch;

    public UiBackdrop(TextureCache textures, UiPictureDrawing pictures, UiBatch batch)
    {
        _textures = textures;
        _pictures = pictures;
        _batch = batch;
    }

    /// <summary>A plain picture or colour over the whole game area, upright: a screen's background or a dimming sheet.</summary>
    public static bool IsBackdrop(in UIDrawItem item, Viewport vp)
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

    /// <summary>Draws <paramref name="item"/> over the strips of <paramref name="window"/> left and right of the game area.</summary>
    public void DrawBeside(in UIDrawItem item, Viewport window)
    {
        _batch.EndScissor();
        _batch.Flushed();
        var tint = item.color;
        RlTexture tex;
        Rectangle source;
        switch (item.graphic)
        {
            case Image { sprite: { } sprite } image:
                {
                    var (dest, uv) = image.DrawRegion(item.screenRect);
                    tex = _pictures.Picture(sprite, uv, dest, out source);
                    break;
                }
            case RawImage { texture: not null } raw:
                tex = _pictures.Picture(raw, item.screenRect, out source);
                break;
            default:
                tex = _textures.White;
                source = new Rectangle(0, 0, 1, 1);
                break;
        }
        bool picture = tex.Id != _textures.White.Id;
        if (picture) tint = new Color(tint.r * BesideDim, tint.g * BesideDim, tint.b * BesideDim, tint.a);
        var colour = Axes.ToRaylib(tint);
        _batch.Uses(tex.Id);
        _batch.Blitted |= picture;
        var vp = _batch.View;
        float w = window.Width, h = window.Height;
        // Scaled to fill the window, centred; plain colours stretch, as one pixel.
        float sw = MathF.Abs(source.Width), sh = MathF.Abs(source.Height);
        float k = picture ? MathF.Max(w / Math.Max(1e-3f, sw), h / Math.Max(1e-3f, sh)) : 0f;
        float offX = (w - sw * k) / 2, offY = (h - sh * k) / 2;
        Span<(float from, float to)> strips = [(0, vp.X), (vp.X + vp.Width, w)];
        foreach (var (from, to) in strips)
        {
            if (to - from < 0.5f) continue;
            var src = picture
                ? new Rectangle(source.X + (from - offX) / k, source.Y - offY / k, (to - from) / k, h / k)
                : source;
            DrawTexturePro(tex, src, new Rectangle(from, 0, to - from, h), Vector2.Zero, 0f, colour);
        }
    }
}
