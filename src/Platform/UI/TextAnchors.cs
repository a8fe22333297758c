using System.Numerics;

namespace CardRunner.Platform;

/// <summary>Alignment as fractions: x 0 left .. 1 right, y 0 bottom .. 1 top.</summary>
public static class TextAnchors
{
    public static Vector2 Fraction(TextAnchor a)
    {
        int i = (int)a;
        float x = (i % 3) / 2f;
        float y = 1f - (i / 3) / 2f;
        return new Vector2(x, y);
    }
}
