using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Draws the UI's pictures: images (simple, sliced in nine, filled as a dial) and raw images, each at about the size it
/// is drawn at (<see cref="TextureCache"/>).
/// </summary>
internal sealed class UiPictureDrawing
{
    readonly TextureCache _textures;
    readonly UiBatch _batch;

    public UiPictureDrawing(TextureCache textures, UiBatch batch)
    {
        _textures = textures;
        _batch = batch;
    }

    /// <summary>A region in a picture's own pixels as the same region of a smaller copy.</summary>
    static Rectangle Scaled(Rectangle r, float scale) =>
        scale == 1f ? r : new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    public static Rectangle SourceOf(Sprite sprite, Rect uv)
    {
        var r = sprite.rect;
        float th = sprite.texture.height;
        // Sprite rectangles and uv count from the bottom; texture rows from the top.
        return new Rectangle(r.x + uv.x * r.width, th - (r.y + (uv.y + uv.height) * r.height), uv.width * r.width, uv.height * r.height);
    }

    /// <summary>The part of a raw image's texture its UV rectangle shows, in the texture's pixels (rows from the top).</summary>
    public static Rectangle SourceOf(RawImage raw)
    {
        float tw = raw.texture!.width, th = raw.texture.height;
        var uv = raw.uvRect;
        return new Rectangle(uv.x * tw, th - (uv.y + uv.height) * th, uv.width * tw, uv.height * th);
    }

    /// <summary>The sprite's <paramref name="uv"/> region at about the size <paramref name="dest"/> draws it; <paramref name="source"/> is that region in the copy given.</summary>
    public RlTexture Picture(Sprite sprite, Rect uv, Rect dest, out Rectangle source)
    {
        var src = SourceOf(sprite, uv);
        var tex = _textures.Get(sprite.texture, MathF.Abs(src.Width), MathF.Abs(src.Height), dest.width, dest.height, out float scale);
        source = Scaled(src, scale);
        return tex;
    }

    /// <summary>The raw image's texture at about the size <paramref name="dest"/> draws it; <paramref name="source"/> is its UV region in the copy given.</summary>
    public RlTexture Picture(RawImage raw, Rect dest, out Rectangle source)
    {
        var src = SourceOf(raw);
        var tex = _textures.Get(raw.texture!, MathF.Abs(src.Width), MathF.Abs(src.Height), dest.width, dest.height, out float scale);
        source = Scaled(src, scale);
        return tex;
    }

    public void DrawImage(Image image, in UIDrawItem item)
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
            _batch.Blit(_textures.White, new Rectangle(0, 0, 1, 1), dest, item, tint);
            return;
        }
        var tex = Picture(sprite, uv, dest, out var source);
        _batch.Blit(tex, source, dest, item, tint);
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
                _batch.Blit(tex, src, d, item, tint);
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
        var vp = _batch.View;

        Vector2 Edge(float a)
        {
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float m = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            return dir / m; // on the square -1..1
        }

        Rlgl.DrawRenderBatchActive();
        _batch.CountOwnDraw();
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
            var w = vp.ToWindow(p);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(w.X, w.Y);
        }
    }

    public void DrawRaw(RawImage raw, in UIDrawItem item)
    {
        var tint = Axes.ToRaylib(item.color);
        if (raw.texture == null)
        {
            _batch.Blit(_textures.White, new Rectangle(0, 0, 1, 1), item.screenRect, item, tint);
            return;
        }
        var tex = Picture(raw, item.screenRect, out var source);
        _batch.Blit(tex, source, item.screenRect, item, tint);
    }
}
