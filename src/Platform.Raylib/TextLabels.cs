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

    /// <summary>
    /// The label's picture: the text laid out once as a coverage mask, its outline the mask stamped round a circle
    /// (blended as that many copies of the text in the outline colour would be), then the text in its colour on top.
    /// Laying the text out once per stamp took tens of milliseconds, a visible hitch whenever a gate's label appeared.
    /// </summary>
    unsafe RlTexture Render(TextMesh label)
    {
        var font = _fonts.Get(label.bold);
        float size = FontSet.LoadSize;
        const float spacing = 1f;
        int outline = label.outlineColor.a > 0 ? Math.Max(1, (int)MathF.Round(label.outlineWidth * size)) : 0;
        int pad = 4 + outline;
        var measured = MeasureTextEx(font, label.text, size, spacing);
        var text = ImageTextEx(font, label.text, size, spacing, Raylib_cs.Color.White);
        ImageFormat(ref text, PixelFormat.UncompressedR8G8B8A8);
        int tw = text.Width, th = text.Height;
        var mask = Room(ref _mask, tw * th);
        var src = (byte*)text.Data;
        for (int i = 0; i < tw * th; i++) mask[i] = src[i * 4 + 3] / 255f;
        UnloadImage(text);

        int w = Math.Max(tw, (int)MathF.Ceiling(measured.X)) + pad * 2, h = Math.Max(th, (int)MathF.Ceiling(measured.Y)) + pad * 2;
        var under = Room(ref _under, w * h);
        Array.Clear(under, 0, w * h);
        var oc = Axes.ToRaylib(label.outlineColor);
        if (outline > 0)
        {
            float oa = oc.A / 255f;
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8;
                int dx = (int)(pad + MathF.Cos(a) * outline), dy = (int)(pad + MathF.Sin(a) * outline);
                for (int y = 0; y < th; y++)
                {
                    int row = (y + dy) * w + dx;
                    for (int x = 0; x < tw; x++)
                    {
                        float c = mask[y * tw + x] * oa;
                        if (c <= 0f) continue;
                        ref float d = ref under[row + x];
                        d = c + d * (1f - c);
                    }
                }
            }
        }
        var tc = Axes.ToRaylib(label.color);
        float ta = tc.A / 255f;
        var rgba = Room(ref _rgba, w * h * 4);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float below = under[i];
                int mx = x - pad, my = y - pad;
                float top = mx >= 0 && my >= 0 && mx < tw && my < th ? mask[my * tw + mx] * ta : 0f;
                float alpha = top + below * (1f - top);
                if (alpha <= 0f)
                {
                    rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = rgba[i * 4 + 3] = 0;
                    continue;
                }
                float kt = top / alpha, kb = below * (1f - top) / alpha;
                rgba[i * 4] = (byte)Math.Clamp((int)MathF.Round(tc.R * kt + oc.R * kb), 0, 255);
                rgba[i * 4 + 1] = (byte)Math.Clamp((int)MathF.Round(tc.G * kt + oc.G * kb), 0, 255);
                rgba[i * 4 + 2] = (byte)Math.Clamp((int)MathF.Round(tc.B * kt + oc.B * kb), 0, 255);
                rgba[i * 4 + 3] = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
            }
        return TextureCache.FromPixels(rgba, w, h);
    }

    // Work buffers kept between labels and made at the start big enough for a label of about 640 by 160 pixels, so
    // making a label while playing allocates nothing.
    const int RoomPixels = 640 * 160;
    float[] _mask = new float[RoomPixels], _under = new float[RoomPixels];
    byte[] _rgba = new byte[RoomPixels * 4];

    static T[] Room<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[Math.Max(length, buffer.Length * 2)];
        return buffer;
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
