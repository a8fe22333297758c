using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>The game's rounded font, loaded large with mipmaps so it scales down crisply; the built-in font when the file is missing.</summary>
internal sealed class FontSet : IDisposable
{
    public const int LoadSize = 96;
    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsFallback { get; }

    public FontSet(GameLog log)
    {
        string? dir = null;
        try { dir = AssetPaths.Combine("fonts"); } catch (DirectoryNotFoundException) { }
        var regular = dir == null ? null : Path.Combine(dir, "Quicksand-Regular.ttf");
        var bold = dir == null ? null : Path.Combine(dir, "Quicksand-Bold.ttf");
        if (regular != null && File.Exists(regular))
        {
            Regular = Load(regular);
            Bold = bold != null && File.Exists(bold) ? Load(bold) : Regular;
        }
        if (Regular.Texture.Id == 0)
        {
            log.Info($"Font file not found under {dir ?? "the assets folder"}; using the built-in font");
            Regular = Bold = GetFontDefault();
            IsFallback = true;
        }
    }

    public Font Get(bool bold) => bold ? Bold : Regular;

    static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    static Font Load(string path)
    {
        var f = LoadFontEx(path, LoadSize, Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0) return f;
        var t = f.Texture;
        GenTextureMipmaps(ref t);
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
