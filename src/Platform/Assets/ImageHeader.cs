/*
 * Takes a PNG's pixel size from its first 24 bytes: the path overload fills a stack buffer, and
 * the span overload checks signature and IHDR tag before it reads the two numbers.
 */
using System.Buffers.Binary;

namespace CardRunner.Platform;

/// <summary>Reads a picture's size from its header without decoding it.</summary>
public static class ImageHeader
{
    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height of a PNG file; throws InvalidDataException when it is not a readable PNG.</summary>
    public static (int width, int height) ReadSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(path))
        {
            int n = 0;
            // Read may return fewer bytes than asked for, so keep filling until the buffer is
            // full; 0 means the file ended.
            while (n < head.Length)
            {
                int r = fs.Read(head[n..]);
                if (r == 0) break;
                n += r;
            }
            if (n < head.Length) throw new InvalidDataException($"the file is too short to be a PNG ({n} bytes)");
        }
        return ReadSize(head);
    }

    public static (int width, int height) ReadSize(ReadOnlySpan<byte> head)
    {
        if (head.Length < 24 || !head[..8].SequenceEqual(PngSignature)) throw new InvalidDataException("the file is not a PNG");
        if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') throw new InvalidDataException("the PNG has no IHDR header");
        // Big-endian: bytes 00 00 01 00 give 256. A value with its top bit set comes out negative
        // and fails the check below.
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0) throw new InvalidDataException($"the PNG claims a size of {w}x{h}");
        return (w, h);
    }
}
