using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>Pictures of 3D text labels, drawn once per change of text or colours.</summary>
internal sealed class TextLabels : IDisposable
{
    sealed class Entry
    {
        public string? Text;
        public bool Bold;
        public Color Color, Outline;
        public float OutlineWidth;
        public RlTexture Texture;
        public bool Used;

        public bool Matches(TextMesh l) =>
            Text == l.text && Bold == l.bold && Color == l.color && Outline == l.outlineColor && OutlineWidth == l.outlineWidth;
    }

    readonly FontSet _fonts;
    readonly Dictionary<TextMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<TextMesh> _stale = new();

    public TextLabels(FontSet fonts) => _fonts = fonts;

    public RlTexture Get(TextMesh label)
    {
        if (!_entries.TryGetValue(label, out var e)) _entries[label] = e = new Entry();
        e.Used = true;
        if (e.Texture.Id != 0 && e.Matches(label)) return e.Texture;
        if (e.Texture.Id != 0) UnloadTexture(e.Texture);
        (e.Text, e.Bold, e.Color, e.Outline, e.OutlineWidth) = (label.text, label.bold, label.color, label.outlineColor, label.outlineWidth);
        e.Texture = Render(label);
        return e.Texture;
    }

    RlTexture Render(TextMesh label)
    {
        var font = _fonts.Get(label.bold);
        float size = FontSet.LoadSize;
        const float spacing = 1f;
        var measured = MeasureTextEx(font, label.text, size, spacing);
        int outline = label.outlineColor.a > 0 ? Math.Max(1, (int)MathF.Round(label.outlineWidth * size)) : 0;
        int pad = 4 + outline;
        var image = GenImageColor((int)MathF.Ceiling(measured.X) + pad * 2, (int)MathF.Ceiling(measured.Y) + pad * 2, new Raylib_cs.Color(0, 0, 0, 0));
        if (outline > 0)
        {
            var oc = Axes.ToRaylib(label.outlineColor);
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8;
                var at = new Vector2(pad + MathF.Cos(a) * outline, pad + MathF.Sin(a) * outline);
                ImageDrawTextEx(ref image, font, label.text, at, (int)size, spacing, oc);
            }
        }
        ImageDrawTextEx(ref image, font, label.text, new Vector2(pad, pad), (int)size, spacing, Axes.ToRaylib(label.color));
        var t = TextureCache.Upload(ref image);
        UnloadImage(image);
        return t;
    }

    /// <summary>Height of one text line in the label's picture, in pixels.</summary>
    public static float LinePixels => FontSet.LoadSize;

    /// <summary>Frees pictures of labels that were not drawn since the last sweep.</summary>
    public void Sweep()
    {
        _stale.Clear();
        foreach (var (label, e) in _entries)
        {
            if (!e.Used || label.IsDestroyed) _stale.Add(label);
            e.Used = false;
        }
        foreach (var label in _stale)
        {
            if (_entries[label].Texture.Id != 0) UnloadTexture(_entries[label].Texture);
            _entries.Remove(label);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Texture.Id != 0) UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
