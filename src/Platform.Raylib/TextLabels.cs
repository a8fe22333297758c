using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Pictures of 3D text labels, drawn once per change of text or colours. A picture is made on a worker (laying out and
/// outlining the text and its mipmaps took 1 to 5 ms, a hitch each time a gate came into view) and only uploaded
/// on the main thread; until it is ready a label shows its old picture, or nothing while it is new and far away.
/// </summary>
internal sealed class TextLabels : IDisposable
{
    /// <summary>What a label's picture is made from.</summary>
    readonly record struct Look(string Text, bool Bold, Color Color, Color Outline, float OutlineWidth)
    {
        public static Look Of(TextMesh l) => new(l.text, l.bold, l.color, l.outlineColor, l.outlineWidth);
    }

    sealed class Entry
    {
        /// <summary>What <see cref="Texture"/> shows.</summary>
        public Look Shown;
        public RlTexture Texture;
        public bool Used;
        /// <summary>A picture being made on the worker, and for what.</summary>
        public Task<Raylib_cs.Image>? Making;
        public Look MakingFor;
    }

    readonly FontSet _fonts;
    readonly Dictionary<TextMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<TextMesh> _stale = new();
    /// <summary>Pictures are made one after another, so they can share the work buffers.</summary>
    Task _queue = Task.CompletedTask;

    public TextLabels(FontSet fonts) => _fonts = fonts;

    /// <summary>
    /// The label's picture as it is now, or as it was while the new one is made; none (id 0) for a label not drawn
    /// before. With <paramref name="mustHave"/> (a label big on screen) a picture being made is waited for.
    /// </summary>
    public RlTexture Get(TextMesh label, bool mustHave)
    {
        if (!_entries.TryGetValue(label, out var e)) _entries[label] = e = new Entry();
        e.Used = true;
        var look = Look.Of(label);
        if (e.Texture.Id != 0 && e.Shown == look) return e.Texture;
        if (e.Making == null || e.MakingFor != look)
        {
            if (e.Making != null) Discard(e.Making);
            e.MakingFor = look;
            e.Making = Start(e.MakingFor);
        }
        if (!e.Making.IsCompleted && !mustHave) return e.Texture;
        // A picture that failed to be made fails here, on the main thread, as it did when it was made here.
        var image = e.Making.GetAwaiter().GetResult();
        e.Making = null;
        if (e.Texture.Id != 0) UnloadTexture(e.Texture);
        e.Texture = TextureCache.Upload(ref image);
        UnloadImage(image);
        e.Shown = e.MakingFor;
        return e.Texture;
    }

    /// <summary>Queues a picture behind the ones being made (each after the last, whether that one worked or not).</summary>
    Task<Raylib_cs.Image> Start(Look look)
    {
        var made = _queue.ContinueWith(_ => Render(look), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _queue = made;
        return made;
    }

    /// <summary>A picture no longer wanted is freed once made.</summary>
    static void Discard(Task<Raylib_cs.Image> making) =>
        making.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) UnloadImage(t.Result);
        }, TaskScheduler.Default);

    /// <summary>
    /// The label's picture: the text laid out once as a coverage mask, its outline the mask stamped round a circle
    /// (blended as that many copies of the text in the outline colour would be), then the text in its colour on top,
    /// with its mipmaps. Laying the text out once per stamp took tens of milliseconds. Runs on the worker.
    /// </summary>
    unsafe Raylib_cs.Image Render(Look label)
    {
        var font = _fonts.Get(label.Bold);
        float size = FontSet.LoadSize;
        const float spacing = 1f;
        int outline = label.Outline.a > 0 ? Math.Max(1, (int)MathF.Round(label.OutlineWidth * size)) : 0;
        int pad = 4 + outline;
        var measured = MeasureTextEx(font, label.Text, size, spacing);
        var text = ImageTextEx(font, label.Text, size, spacing, Raylib_cs.Color.White);
        ImageFormat(ref text, PixelFormat.UncompressedR8G8B8A8);
        int tw = text.Width, th = text.Height;
        var mask = Room(ref _mask, tw * th);
        var src = (byte*)text.Data;
        for (int i = 0; i < tw * th; i++) mask[i] = src[i * 4 + 3] / 255f;
        UnloadImage(text);

        int w = Math.Max(tw, (int)MathF.Ceiling(measured.X)) + pad * 2, h = Math.Max(th, (int)MathF.Ceiling(measured.Y)) + pad * 2;
        var under = Room(ref _under, w * h);
        Array.Clear(under, 0, w * h);
        var oc = Axes.ToRaylib(label.Outline);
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
        var tc = Axes.ToRaylib(label.Color);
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
        var image = TextureCache.ImageOf(rgba, w, h);
        if (w > 1 && h > 1) ImageMipmaps(&image);
        return image;
    }

    // Work buffers kept between labels (made one at a time) and made at the start big enough for a label of about
    // 640 by 160 pixels, so making a label while playing allocates nothing.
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
            var e = _entries[label];
            if (e.Texture.Id != 0) UnloadTexture(e.Texture);
            if (e.Making != null) Discard(e.Making);
            _entries.Remove(label);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Texture.Id != 0) UnloadTexture(e.Texture);
            if (e.Making != null) Discard(e.Making);
        }
        _entries.Clear();
    }
}
