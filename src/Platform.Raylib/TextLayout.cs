/*
 * Measures strings through raylib with the regular or bold font and wraps a label's text to a
 * width. Lines looks up the label's cache entry and, when an input has changed, splits the text at
 * newlines and has Wrap fill the entry's list. MeasureReference bypasses that cache and never
 * wraps.
 */
using System.Numerics;
using System.Text;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>Measures text with the game's font and breaks it into lines that fit a width; remembers the last result per label.</summary>
internal sealed class TextLayout
{
    sealed class Cached
    {
        public string Text = "";
        public float Size, Width;
        public bool Bold;
        public readonly List<(string line, float width)> Lines = new();
    }

    readonly FontSet _fonts;
    /// <summary>
    /// Keyed by object identity, so two labels with equal text keep separate entries.
    /// </summary>
    readonly Dictionary<Text, Cached> _cache = new(ReferenceEqualityComparer.Instance);
    int _sweepCounter;

    public TextLayout(FontSet fonts) => _fonts = fonts;

    public float Width(string s, float size, bool bold) => s.Length == 0 ? 0 : MeasureTextEx(_fonts.Get(bold), s, size, 0f).X;

    /// <summary>Size in reference units of text set one line per newline (the UI's layout measure).</summary>
    public Vector2 MeasureReference(string s, float size, bool bold)
    {
        // Most texts are one line: measured as they are, with no array of lines made.
        if (!s.Contains('\n')) return new Vector2(Width(s, FontSet.LoadSize, bold) * size / FontSet.LoadSize, size);
        var lines = s.Split('\n');
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, Width(l, FontSet.LoadSize, bold) * size / FontSet.LoadSize);
        // Height counts every newline, trailing ones too: "a\nb\n" at size 20 is three lines, 60
        // high.
        return new Vector2(w, lines.Length * size);
    }

    public List<(string line, float width)> Lines(Text text, float size, float maxWidth)
    {
        // Every 600th call drops destroyed labels, which the dictionary would otherwise keep
        // alive.
        if (++_sweepCounter % 600 == 0)
            foreach (var (key, _) in _cache)
                if (key.IsDestroyed) _cache.Remove(key);
        if (!_cache.TryGetValue(text, out var c)) _cache[text] = c = new Cached();
        // The count check makes a new, still empty entry miss. The list returned is the entry's
        // own, cleared and refilled once an input changes.
        if (c.Text == text.text && c.Size == size && c.Width == maxWidth && c.Bold == text.bold && c.Lines.Count > 0) return c.Lines;
        c.Text = text.text; c.Size = size; c.Width = maxWidth; c.Bold = text.bold;
        c.Lines.Clear();
        if (!text.text.Contains('\n')) Wrap(text.text, size, maxWidth, text.bold, c.Lines);
        else foreach (var paragraph in text.text.Split('\n')) Wrap(paragraph, size, maxWidth, text.bold, c.Lines);
        return c.Lines;
    }

    void Wrap(string paragraph, float size, float maxWidth, bool bold, List<(string, float)> into)
    {
        float full = Width(paragraph, size, bold);
        // Half a unit of slack: at maxWidth 100, 100.4 fits and 100.6 wraps. Text without a space
        // stays whole, however wide.
        if (full <= maxWidth + 0.5f || !paragraph.Contains(' '))
        {
            into.Add((paragraph, full));
            return;
        }
        var words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // A word too wide by itself still gets a line, since an empty line never breaks.
            if (line.Length > 0 && Width(candidate, size, bold) > maxWidth + 0.5f)
            {
                var done = line.ToString();
                into.Add((done, Width(done, size, bold)));
                line.Clear().Append(word);
            }
            else line.Clear().Append(candidate);
        }
        if (line.Length > 0)
        {
            var done = line.ToString();
            into.Add((done, Width(done, size, bold)));
        }
    }
}
