namespace CardRunner.Platform.Raylib;

/// <summary>
/// The smallest UI text drawn in a run, as the height of its capital letters (the font's cap height, measured from its "H") in window pixels.
/// A text counts once it has kept its size for a few frames: one growing or shrinking in an animation passes through
/// every size on its way and is read at the size it comes to rest at.
/// </summary>
internal sealed class SmallestText
{
    const int SteadyFrames = 3;
    /// <summary>Texts no longer drawn are forgotten this often; the ones still there settle again within a few frames.</summary>
    const int ForgetFrames = 600;

    readonly Dictionary<Text, (float px, int frames)> _seen = new(ReferenceEqualityComparer.Instance);
    int _sinceForget;

    /// <summary>The cap height in window pixels of the smallest steady text so far; infinity before any.</summary>
    public float Pixels { get; private set; } = float.PositiveInfinity;
    /// <summary>What that text said.</summary>
    public string? Words { get; private set; }

    public void Note(Text text, float capPixels)
    {
        if (_seen.TryGetValue(text, out var was) && MathF.Abs(was.px - capPixels) < 0.05f)
        {
            int frames = was.frames + 1;
            _seen[text] = (was.px, frames);
            if (frames >= SteadyFrames && capPixels < Pixels)
            {
                Pixels = capPixels;
                Words = text.text;
            }
        }
        else _seen[text] = (capPixels, 1);
    }

    /// <summary>Once a frame.</summary>
    public void EndFrame()
    {
        if (++_sinceForget < ForgetFrames) return;
        _sinceForget = 0;
        _seen.Clear();
    }
}
