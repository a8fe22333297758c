using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>A picture read from its file; no image (width 0) when it could not be read, with the reason when one is known.</summary>
internal readonly record struct DecodedPicture(Raylib_cs.Image Image, bool Opaque, string? Error = null)
{
    public bool Ok => Image.Width > 0;

    /// <summary>Frees the image (plain memory, no GPU state: any thread may).</summary>
    public void Free()
    {
        if (Image.Width > 0) UnloadImage(Image);
    }
}

/// <summary>
/// Reads and decodes picture files, on a worker ahead of the frame or in the frame itself. Decoding, resizing and
/// mipmaps touch no GPU state, so they may run on any thread; the upload stays on the main thread.
/// </summary>
internal static class PictureDecoder
{
    public static Task<DecodedPicture> Start(string path, int shrink) => Task.Run(() => Read(path, shrink));

    /// <summary>
    /// The picture halved <paramref name="shrink"/> times with its mipmaps made, ready to upload; with -1 whole, as in
    /// its file, without mipmaps. A full-screen picture read halved is decoded straight into that copy (<see cref="PngShrink"/>).
    /// </summary>
    public static unsafe DecodedPicture Read(string path, int shrink)
    {
        try
        {
            if (!File.Exists(path)) return new(default, false, "there is no such file");
            if (PngShrink.Read(path, shrink) is var (small, allOpaque))
            {
                if (small.Width > 1 && small.Height > 1) ImageMipmaps(&small);
                return new(small, allOpaque);
            }
            var image = LoadImage(path);
            if (image.Width <= 0) return new(default, false, "it is damaged or not a picture the game reads");
            bool opaque = AllOpaque(image);
            if (shrink < 0) return new(image, opaque);
            if (shrink > 0) ImageResize(&image, Math.Max(1, image.Width >> shrink), Math.Max(1, image.Height >> shrink));
            if (image.Width > 1 && image.Height > 1) ImageMipmaps(&image);
            return new(image, opaque);
        }
        // A fault on a worker would otherwise come out of the frame that takes the picture.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new(default, false, e.Message);
        }
    }

    public static unsafe bool AllOpaque(in Raylib_cs.Image image)
    {
        switch (image.Format)
        {
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR5G6B5:
            case PixelFormat.UncompressedR8G8B8:
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
                // Alpha is the top byte of each little-endian pixel.
                foreach (uint p in pixels)
                    if (p < 0xFF000000u) return false;
                return true;
            default:
                return false;
        }
    }
}
