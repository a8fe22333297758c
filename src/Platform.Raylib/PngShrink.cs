using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Decodes a plain PNG (8-bit RGB or RGBA, not interlaced, no tRNS) straight into a copy halved a number of times, a few rows
/// at a time. Decoding the whole picture first and then halving it held the full picture twice over for a moment:
/// a 1080x1920 ad picture read for a 540x960 window put 16 MiB on the peak memory when the ad before it closed.
/// </summary>
public static class PngShrink
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// The picture halved <paramref name="shrink"/> times (each pixel the mean of the ones it covers) as an RGBA image
    /// raylib owns, and whether every pixel is opaque; null for a file this does not read (the caller reads it whole).
    /// </summary>
    public static (Raylib_cs.Image image, bool opaque)? Read(string path, int shrink, int minPixels = LargePixels)
    {
        if (shrink <= 0) return null;
        // Any fault in the file: the whole decode reads it, or says what is wrong with it.
        try { return ReadHalved(path, shrink, minPixels); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    static unsafe (Raylib_cs.Image image, bool opaque)? ReadHalved(string path, int shrink, int minPixels)
    {
        // Read from the file as it goes: the whole file or its data gathered in managed arrays stayed on the large
        // object heap after the read, as much memory again as the halving saved.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16384);
        Span<byte> head = stackalloc byte[8];
        if (file.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8 || !head.SequenceEqual(Signature)) return null;
        var data = new ChunkData(file);
        if (!data.NextChunk(out var type, out int length) || type != Ihdr || length < 13) return null;
        Span<byte> header = stackalloc byte[13];
        if (data.ReadAtLeast(header, 13, throwOnEndOfStream: false) < 13) return null;
        int width = BinaryPrimitives.ReadInt32BigEndian(header);
        int height = BinaryPrimitives.ReadInt32BigEndian(header[4..]);
        byte depth = header[8], colour = header[9], interlace = header[12];
        int channels = colour switch { 2 => 3, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0 || width > 1 << 14 || height > 1 << 14) return null;
        if (!data.SeekPixels()) return null;

        int step = 1 << shrink;
        int outW = Math.Max(1, width >> shrink), outH = Math.Max(1, height >> shrink);
        // Small pictures are read whole: the memory saved is small, and the whole decode is quicker.
        if ((long)width * height < minPixels || width < step || height < step) return null;
        int stride = width * channels;
        var row = new byte[stride];
        var previous = new byte[stride];
        var sums = new int[outW * 4];
        byte* pixels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(outW * outH * 4));
        if (pixels == null) return null;
        bool opaque = true;
        try
        {
            using var inflate = new ZLibStream(data, CompressionMode.Decompress);
            int divisor = step * step;
            for (int y = 0; y < outH * step; y++)
            {
                int filter = inflate.ReadByte();
                if (filter < 0) throw new InvalidDataException("picture data ends early");
                inflate.ReadExactly(row);
                Unfilter(filter, row, previous, channels);
                for (int x = 0; x < outW * step; x++)
                {
                    int s = (x >> shrink) * 4, p = x * channels;
                    sums[s] += row[p];
                    sums[s + 1] += row[p + 1];
                    sums[s + 2] += row[p + 2];
                    sums[s + 3] += channels == 4 ? row[p + 3] : 255;
                    if (channels == 4 && row[p + 3] != 255) opaque = false;
                }
                if ((y & (step - 1)) == step - 1)
                {
                    byte* line = pixels + (y >> shrink) * outW * 4;
                    for (int i = 0; i < sums.Length; i++) line[i] = (byte)((sums[i] + divisor / 2) / divisor);
                    Array.Clear(sums);
                }
                (row, previous) = (previous, row);
            }
        }
        catch
        {
            Raylib_cs.Raylib.MemFree(pixels);
            throw;
        }
        var image = new Raylib_cs.Image { Data = pixels, Width = outW, Height = outH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return (image, opaque);
    }

    /// <summary>Pictures of at least this many pixels (a full-screen one) are decoded halved.</summary>
    public const int LargePixels = 1 << 20;

    const uint Ihdr = 0x49484452, Idat = 0x49444154, Trns = 0x74524E53;

    /// <summary>The file's picture data, the IDAT chunks' contents one after another, read as they are asked for.</summary>
    sealed class ChunkData(FileStream file) : Stream
    {
        long _left;
        uint _type;

        public bool NextChunk(out uint type, out int length)
        {
            Span<byte> b = stackalloc byte[8];
            type = 0;
            length = 0;
            if (file.ReadAtLeast(b, 8, throwOnEndOfStream: false) < 8) return false;
            length = BinaryPrimitives.ReadInt32BigEndian(b);
            type = _type = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
            if (length < 0) return false;
            _left = length;
            return true;
        }

        /// <summary>Skips to the first IDAT chunk's data.</summary>
        public bool SeekPixels()
        {
            while (true)
            {
                file.Seek(_left + 4, SeekOrigin.Current); // the rest of the chunk and its check sum
                _left = 0;
                if (!NextChunk(out var type, out _)) return false;
                if (type == Idat) return true;
                // A colour made see-through by its own chunk: left to the whole decode, which applies it.
                if (type == Trns) return false;
            }
        }

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (_type != Idat) return 0;
                file.Seek(4, SeekOrigin.Current);
                if (!NextChunk(out var type, out _) || type != Idat) { _type = 0; return 0; }
            }
            int n = file.Read(buffer[..(int)Math.Min(buffer.Length, _left)]);
            if (n == 0) throw new EndOfStreamException("picture file ends inside a chunk");
            _left -= n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> previous, int bpp)
    {
        switch (filter)
        {
            case 0: return;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += previous[i];
                return;
            case 3:
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + previous[i]) >> 1);
                return;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default: throw new InvalidDataException($"unknown row filter {filter}");
        }
    }
}
