using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Draws the UI's texts with the window's fonts: laid out in lines in their box, at the player's text size, with an
/// outline of offset copies; notes the smallest text drawn.
/// </summary>
internal sealed class UiTextDrawing
{
    readonly FontSet _fonts;
    readonly TextLayout _layout;
    readonly UiBatch _batch;

    public UiTextDrawing(FontSet fonts, UiBatch batch)
    {
        _fonts = fonts;
        _layout = new TextLayout(fonts);
        _batch = batch;
    }

    /// <summary>The smallest text drawn so far.</summary>
    public SmallestText Smallest { get; } = new();

    /// <summary>The player's larger text setting, for the frame being drawn.</summary>
    public bool LargeText { get; set; }

    /// <summary>Size of a text in reference units with the window's fonts.</summary>
    public Vector2 Measure(string text, float size, bool bold) => _layout.MeasureReference(text, size, bold);

    public unsafe void Draw(Text text, in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var font = _fonts.Get(text.bold);
        float cap = _fonts.CapHeight(text.bold);
        float size = TextSize.Drawn(text.fontSize, item.pixelScale, cap, LargeText);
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
        var vp = _batch.View;
        var pivot = vp.ToWindow(box.center);
        _batch.Uses(font.Texture.Id);

        for (int i = 0; i < lines.Count; i++)
        {
            var (line, width) = lines[i];
            float x = col switch
            {
                0 => box.xMin,
                1 => box.center.X - width / 2,
                _ => box.xMax - width,
            };
            var topLeft = vp.ToWindow(new Vector2(x, top - i * size));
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
