using System.Numerics;

namespace CardRunner.Platform;

/// <summary>A label. Sizes are reference units; the backend wraps lines at the rectangle's width and aligns them.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Line height in reference units.</summary>
    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness in reference units; 0 for none.</summary>
    public float outlineWidth;
    /// <summary>Wrap at the rectangle's width (otherwise one line per newline).</summary>
    public bool wrap = true;

    /// <summary>Size of the text set on one line per newline, by its world's text measure.</summary>
    public Vector2 preferredSize => Measure(RawGameObject?.World, text, fontSize, bold);
    public float preferredWidth => preferredSize.X;
    public float preferredHeight => preferredSize.Y;

    /// <summary>The world's text measure (text, font size, bold) in reference units; a rough estimate when the world has none.</summary>
    public static Vector2 Measure(World? world, string s, float size, bool bold)
    {
        if (world?.TextMeasure is { } measure) return measure(s, size, bold);
        var lines = s.Split('\n');
        int longest = 0;
        foreach (var l in lines) longest = Math.Max(longest, l.Length);
        return new Vector2(longest * size * (bold ? 0.58f : 0.55f), lines.Length * size);
    }

    public override string ToString() => $"{base.ToString()} \"{text}\"";
}
