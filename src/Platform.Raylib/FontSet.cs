using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>The game's rounded font, loaded large with mipmaps so it scales down crisply; the built-in font when the file is missing.</summary>
internal sealed class FontSet : IDisposable
{
    public const int LoadSize = 96;
    /// <summary>Space around each glyph in the atlas, as raylib's own loader leaves it.</summary>
    const int Padding = 4;

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsFallback { get; }

    /// <summary>A font's glyphs rasterised into an atlas picture, not yet on the GPU. Made on any thread.</summary>
    internal sealed unsafe class Glyphs
    {
        public Font Font;
        public Raylib_cs.Image Atlas;
        public bool Ok;
    }

    /// <summary>The two faces' glyphs, read and rasterised off the main thread while the window opens.</summary>
    internal sealed class Prepared
    {
        public string? Directory;
        public Glyphs? Regular, Bold;
    }

    public static Prepared Prepare()
    {
        var p = new Prepared();
        try { p.Directory = AssetPaths.Combine("fonts"); } catch (DirectoryNotFoundException) { return p; }
        var regular = Path.Combine(p.Directory, "Quicksand-Regular.ttf");
        var bold = Path.Combine(p.Directory, "Quicksand-Bold.ttf");
        if (File.Exists(regular)) p.Regular = Rasterise(regular);
        if (File.Exists(bold)) p.Bold = Rasterise(bold);
        return p;
    }

    static unsafe Glyphs Rasterise(string path)
    {
        var g = new Glyphs();
        byte[] data;
        try { data = File.ReadAllBytes(path); } catch (IOException) { return g; }
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
        {
            var glyphs = LoadFontData(d, data.Length, LoadSize, cps, Codepoints.Length, FontType.Default);
            if (glyphs == null) return g;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, LoadSize, Padding, 0);
            // Glyph pictures as the atlas holds them (drawing text into images reads these).
            for (int i = 0; i < Codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }
            g.Font = new Font { BaseSize = LoadSize, GlyphCount = Codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
            // Mipmaps made here rather than by the GPU driver, which on a software rasteriser is the main thread.
            ImageMipmaps(&atlas);
            g.Atlas = atlas;
            g.Ok = true;
        }
        return g;
    }

    public FontSet(GameLog log, Prepared? prepared = null)
    {
        prepared ??= Prepare();
        if (prepared.Regular is { Ok: true } r)
        {
            Regular = Upload(r);
            Bold = prepared.Bold is { Ok: true } b ? Upload(b) : Regular;
        }
        if (Regular.Texture.Id == 0)
        {
            log.Info($"Font file not found under {prepared.Directory ?? "the assets folder"}; using the built-in font");
            Regular = Bold = GetFontDefault();
            IsFallback = true;
        }
        _capRegular = MeasureCapHeight(Regular);
        _capBold = MeasureCapHeight(Bold);
    }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>The height of a capital letter ("H") as a share of the size text is drawn at, measured from the glyph.</summary>
    public float CapHeight(bool bold) => bold ? _capBold : _capRegular;
    float _capRegular = 0.7f, _capBold = 0.7f;

    static unsafe float MeasureCapHeight(Font font)
    {
        if (font.Recs == null || font.BaseSize <= 0) return 0.7f;
        int i = GetGlyphIndex(font, 'H');
        float h = font.Recs[i].Height;
        return h > 0 ? h / font.BaseSize : 0.7f;
    }

    static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    static Font Upload(Glyphs g)
    {
        var f = g.Font;
        var t = LoadTextureFromImage(g.Atlas);
        UnloadImage(g.Atlas);
        if (t.Id == 0) return f;
        SetTextureFilter(t, TextureFilter.Trilinear);
        f.Texture = t;
        return f;
    }

    public void Dispose()
    {
        if (IsFallback) return;
        UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id) UnloadFont(Bold);
    }
}
