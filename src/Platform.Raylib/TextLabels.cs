using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Pictures of 3D text labels, drawn once per change of text or colours. A picture is made on a worker (laying out and
/// outlining the text and its mipmaps took 1 to 5 ms, a hitch each time a gate came into view) and only uploaded
/// on the main thread; until it is ready a label shows its old picture, or nothing while it is new and far away.
/// Pictures go into one shared texture (<see cref="LabelAtlas"/>) while there is room, else into one of their own.
/// </summary>
internal sealed class TextLabels : IDisposable
{
    /// <summary>A label's picture: the texture it is in, the part of that texture it covers, and its size in pixels.</summary>
    public readonly record struct Picture(RlTexture Texture, Vector4 Uv, int Width, int Height)
    {
        public bool Ready => Texture.Id != 0;
    }

    /// <summary>A picture made on the worker: padded to whole atlas cells, with its mipmaps; the label's own size.</summary>
    readonly record struct Made(Raylib_cs.Image Image, int Width, int Height);

    /// <summary>What a label's picture is made from.</summary>
    readonly record struct Look(string Text, bool Bold, Color Color, Color Outline, float OutlineWidth)
    {
        public static Look Of(TextMesh l) => new(l.text, l.bold, l.color, l.outlineColor, l.outlineWidth);
    }

    sealed class Entry
    {
        /// <summary>What <see cref="Picture"/> shows.</summary>
        public Look Shown;
        public Picture Picture;
        /// <summary>Where in the atlas the picture is; none when it has a texture of its own.</summary>
        public LabelAtlas.Region? Region;
        public bool Used;
        /// <summary>A picture being made on the worker, and for what.</summary>
        public Task<Made>? Making;
        public Look MakingFor;
    }

    readonly FontSet _fonts;
    readonly LabelAtlas _atlas = new();
    readonly Dictionary<TextMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<TextMesh> _stale = new();

    /// <summary>
    /// A worker's queue of pictures, made one after another so they share its work buffers. A stage that opens with a
    /// dozen new labels near the camera waited for them all made in one queue, 25 ms; in a few, side by side.
    /// </summary>
    sealed class Lane
    {
        public Task Queue = Task.CompletedTask;
        public float[] Mask = [], Under = [];
        public byte[] Rgba = [];
    }

    readonly Lane[] _lanes = new Lane[Math.Clamp(Environment.ProcessorCount - 1, 1, 3)];
    int _nextLane;

    public TextLabels(FontSet fonts)
    {
        _fonts = fonts;
        // Every lane's buffers are made at the start, big enough for a label of about 640 by 160 pixels (in its frame of
        // cells), so making labels while playing allocates nothing. Grown on first use instead, the other lanes' large
        // arrays came as a stage's labels were first made under the opening ad, and set off a full collection there.
        for (int i = 0; i < _lanes.Length; i++)
            _lanes[i] = new Lane
            {
                Mask = new float[RoomPixels],
                Under = new float[RoomPixels],
                Rgba = new byte[(640 + 2 * LabelAtlas.Cell) * (160 + 2 * LabelAtlas.Cell) * 4],
            };
    }

    /// <summary>The texture label pictures share, with a white cell for see-through shapes drawn with them; id 0 when there is none.</summary>
    public RlTexture Atlas => _atlas.Texture;

    /// <summary>
    /// The label's picture as it is now, or as it was while the new one is made; none (not ready) for a label not drawn
    /// before. With <paramref name="mustHave"/> (a label big on screen) a picture being made is waited for.
    /// </summary>
    public Picture Get(TextMesh label, bool mustHave)
    {
        if (!_entries.TryGetValue(label, out var e)) _entries[label] = e = new Entry();
        e.Used = true;
        var look = Look.Of(label);
        if (e.Picture.Ready && e.Shown == look) return e.Picture;
        if (e.Making == null || e.MakingFor != look)
        {
            if (e.Making != null) Discard(e.Making);
            e.MakingFor = look;
            e.Making = Start(e.MakingFor);
        }
        if (!e.Making.IsCompleted && !mustHave) return e.Picture;
        // A picture that failed to be made fails here, on the main thread, as it did when it was made here.
        var made = e.Making.GetAwaiter().GetResult();
        e.Making = null;
        Free(e);
        var image = made.Image;
        var (x, y) = (LabelAtlas.Margin, LabelAtlas.Margin);
        if (_atlas.TryPlace(image, out var region))
        {
            e.Region = region;
            e.Picture = new Picture(_atlas.Texture, Uv(region.X + x, region.Y + y, made.Width, made.Height, LabelAtlas.Size, LabelAtlas.Size), made.Width, made.Height);
        }
        else
        {
            var texture = TextureUpload.Upload(ref image);
            e.Picture = new Picture(texture, Uv(x, y, made.Width, made.Height, image.Width, image.Height), made.Width, made.Height);
        }
        UnloadImage(image);
        e.Shown = e.MakingFor;
        return e.Picture;
    }

    static Vector4 Uv(int x, int y, int width, int height, int textureWidth, int textureHeight) =>
        new((float)x / textureWidth, (float)y / textureHeight, (float)width / textureWidth, (float)height / textureHeight);

    /// <summary>Lets go of an entry's picture: its cells in the atlas, or its own texture.</summary>
    void Free(Entry e)
    {
        if (e.Region is { } region) _atlas.Release(region);
        else if (e.Picture.Ready) UnloadTexture(e.Picture.Texture);
        e.Region = null;
        e.Picture = default;
    }

    /// <summary>
    /// Queues a picture in a lane behind the ones being made there (each after the last, whether that one worked or
    /// not): an idle lane if there is one, the first lane first.
    /// </summary>
    Task<Made> Start(Look look)
    {
        var lane = _lanes[0];
        if (!lane.Queue.IsCompleted)
        {
            lane = _lanes[_nextLane];
            for (int i = 0; i < _lanes.Length; i++)
                if (_lanes[i].Queue.IsCompleted) { lane = _lanes[i]; break; }
            _nextLane = (_nextLane + 1) % _lanes.Length;
        }
        var made = lane.Queue.ContinueWith(_ => Render(look, lane), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        lane.Queue = made;
        return made;
    }

    /// <summary>A picture no longer wanted is freed once made.</summary>
    static void Discard(Task<Made> making) =>
        making.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) UnloadImage(t.Result.Image);
        }, TaskScheduler.Default);

    /// <summary>
    /// The label's picture: the text laid out once as a coverage mask, its outline the mask stamped round a circle
    /// (blended as that many copies of the text in the outline colour would be), then the text in its colour on top,
    /// with its mipmaps, in a transparent frame of whole atlas cells. Laying the text out once per stamp took tens of
    /// milliseconds. Runs on the lane's worker, with its buffers.
    /// </summary>
    unsafe Made Render(Look label, Lane lane)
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
        var mask = Room(ref lane.Mask, tw * th);
        var src = (byte*)text.Data;
        for (int i = 0; i < tw * th; i++) mask[i] = src[i * 4 + 3] / 255f;
        UnloadImage(text);

        int w = Math.Max(tw, (int)MathF.Ceiling(measured.X)) + pad * 2, h = Math.Max(th, (int)MathF.Ceiling(measured.Y)) + pad * 2;
        var under = Room(ref lane.Under, w * h);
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
        var (pw, ph) = LabelAtlas.Padded(w, h);
        var rgba = Room(ref lane.Rgba, pw * ph * 4);
        Array.Clear(rgba, 0, pw * ph * 4);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float below = under[i];
                int mx = x - pad, my = y - pad;
                float top = mx >= 0 && my >= 0 && mx < tw && my < th ? mask[my * tw + mx] * ta : 0f;
                float alpha = top + below * (1f - top);
                if (alpha <= 0f) continue;
                float kt = top / alpha, kb = below * (1f - top) / alpha;
                int o = ((y + LabelAtlas.Margin) * pw + x + LabelAtlas.Margin) * 4;
                rgba[o] = (byte)Math.Clamp((int)MathF.Round(tc.R * kt + oc.R * kb), 0, 255);
                rgba[o + 1] = (byte)Math.Clamp((int)MathF.Round(tc.G * kt + oc.G * kb), 0, 255);
                rgba[o + 2] = (byte)Math.Clamp((int)MathF.Round(tc.B * kt + oc.B * kb), 0, 255);
                rgba[o + 3] = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
            }
        var image = TextureUpload.ImageOf(rgba, pw, ph);
        ImageMipmaps(&image);
        return new Made(image, w, h);
    }

    const int RoomPixels = 640 * 160;

    static T[] Room<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[Math.Max(Math.Max(length, buffer.Length * 2), RoomPixels)];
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
            Free(e);
            if (e.Making != null) Discard(e.Making);
            _entries.Remove(label);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            Free(e);
            if (e.Making != null) Discard(e.Making);
        }
        _entries.Clear();
        _atlas.Dispose();
    }
}
