/*
 * Read checks the signature and has StbImageSharp decode the file; Pixel then looks single pixels
 * up in the decoded bytes.
 */
using StbImageSharp;

namespace CardRunner.Game.Tests.Window;

/// <summary>A screenshot the app wrote, decoded to RGBA, enough to look at pixels.</summary>
public sealed class PngFile
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgba;

    PngFile(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        // Rows follow one another without padding, four bytes a pixel: in a picture 10 wide, pixel
        // (3, 2) starts at (2 * 10 + 3) * 4 = 92.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public static PngFile Read(string path)
    {
        var data = File.ReadAllBytes(path);
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        return new PngFile(image.Width, image.Height, image.Data);
    }
}
