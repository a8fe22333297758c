using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// One texture holding the pictures of many 3D labels, and a plain white square for see-through shapes, so that a run of
/// labels and glass panels far to near is one draw instead of one each (a software rasteriser spends about as long
/// on a draw as on a hundred triangles). The texture is cut into square cells; a picture takes a rectangle of them,
/// its mipmap levels each filled into the same rectangle of their level. Cells line up with texels down to the top
/// level kept, so the levels of one picture never mix with a neighbour's.
/// </summary>
internal sealed class LabelAtlas : IDisposable
{
    public const int Size = 1024;
    /// <summary>Side of a cell in pixels: 2 to the power of <see cref="TopLevel"/>.</summary>
    public const int Cell = 32;
    /// <summary>The smallest mipmap level kept: a cell is one texel there.</summary>
    public const int TopLevel = 5;
    /// <summary>Transparent margin round a picture in its cells: half a cell, so the top level's texels do not reach a neighbour.</summary>
    public const int Margin = Cell / 2;
    const int Cells = Size / Cell;

    /// <summary>A picture's place: its cells' corner and size, in pixels of level 0.</summary>
    public readonly record struct Region(int X, int Y, int Width, int Height);

    readonly bool[] _taken = new bool[Cells * Cells];
    uint _id;
    bool _tried;

    /// <summary>The texture, made when first needed; id 0 where the driver cannot fill levels part by part.</summary>
    public RlTexture Texture
    {
        get
        {
            Make();
            return new RlTexture { Id = _id, Width = Size, Height = Size, Mipmaps = TopLevel + 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    public bool Available
    {
        get
        {
            Make();
            return _id != 0;
        }
    }

    /// <summary>Texture coordinates of the middle of the white cell: every level of it is white there.</summary>
    public static Vector2 WhiteTexel => new(Margin / (float)Size, Margin / (float)Size);

    /// <summary>The size, in whole cells, of a picture of this size with its margin round it.</summary>
    public static (int width, int height) Padded(int width, int height) => (RoundUp(width + 2 * Margin), RoundUp(height + 2 * Margin));

    static int RoundUp(int n) => (n + Cell - 1) / Cell * Cell;

    unsafe void Make()
    {
        if (_tried) return;
        _tried = true;
        if (!GlDirect.CanFillLevels) return;
        _id = GlDirect.MakeTexture(Size, Size, TopLevel);
        if (_id == 0) return;
        // The first cell stays white: see-through shapes are drawn from it with their colour in their vertices.
        var white = new byte[Cell * Cell * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white)
            for (int level = 0; level <= TopLevel; level++)
                GlDirect.FillLevel(_id, level, 0, 0, Cell >> level, Cell >> level, p);
        _taken[0] = true;
    }

    /// <summary>
    /// Places a picture made <see cref="Padded"/> in size, with at least <see cref="TopLevel"/> mipmap levels after
    /// its first (as raylib lays them out: level after level, each half the last); false when it does not fit.
    /// </summary>
    public unsafe bool TryPlace(in Raylib_cs.Image image, out Region region)
    {
        region = default;
        if (!Available || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps <= TopLevel
            || image.Width % Cell != 0 || image.Height % Cell != 0 || image.Width > Size || image.Height > Size) return false;
        int cw = image.Width / Cell, ch = image.Height / Cell;
        for (int cy = 0; cy + ch <= Cells; cy++)
            for (int cx = 0; cx + cw <= Cells; cx++)
            {
                if (!Free(cx, cy, cw, ch)) continue;
                Take(cx, cy, cw, ch, true);
                region = new Region(cx * Cell, cy * Cell, image.Width, image.Height);
                var data = (byte*)image.Data;
                int w = image.Width, h = image.Height;
                for (int level = 0; level <= TopLevel; level++)
                {
                    GlDirect.FillLevel(_id, level, region.X >> level, region.Y >> level, w, h, data);
                    data += w * h * 4;
                    w /= 2;
                    h /= 2;
                }
                return true;
            }
        return false;
    }

    /// <summary>Gives a picture's cells back; what they hold is overwritten by the next picture placed there.</summary>
    public void Release(Region region) => Take(region.X / Cell, region.Y / Cell, region.Width / Cell, region.Height / Cell, false);

    bool Free(int cx, int cy, int cw, int ch)
    {
        for (int y = cy; y < cy + ch; y++)
            for (int x = cx; x < cx + cw; x++)
                if (_taken[y * Cells + x]) return false;
        return true;
    }

    void Take(int cx, int cy, int cw, int ch, bool taken)
    {
        for (int y = cy; y < cy + ch; y++)
            for (int x = cx; x < cx + cw; x++)
                _taken[y * Cells + x] = taken;
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadTexture(_id);
        _id = 0;
    }
}
