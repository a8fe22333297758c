/*
 * Works out a WAV's playing time by walking its RIFF chunks: the format chunk supplies bytes per
 * second, the data chunk the byte count, and their quotient is the length. Other file extensions
 * get only an open and an empty-file check.
 */
using System.Buffers.Binary;
using System.Text;

namespace CardRunner.Platform;

/// <summary>Reads a sound's length from its header (WAV); other formats report 0 seconds.</summary>
public static class SoundHeader
{
    public static float ReadLength(string path)
    {
        using var fs = File.OpenRead(path);
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            if (fs.Length == 0) throw new InvalidDataException("the file is empty");
            return 0f;
        }
        using var br = new BinaryReader(fs, Encoding.ASCII);
        if (fs.Length < 12 || Tag(br) != "RIFF") throw new InvalidDataException("the file is not a WAV (no RIFF header)");
        br.ReadUInt32();
        if (Tag(br) != "WAVE") throw new InvalidDataException("the file is not a WAV (no WAVE tag)");
        uint byteRate = 0;
        // Go on only while a whole chunk header, a 4-byte tag and a 4-byte size, still fits.
        while (fs.Position + 8 <= fs.Length)
        {
            var id = Tag(br);
            uint size = br.ReadUInt32();
            if (id == "fmt ")
            {
                var fmt = br.ReadBytes((int)Math.Min(size, 64));
                if (fmt.Length < 12) throw new InvalidDataException("the WAV format chunk is too short");
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(8));
                // Skips what was not read of the chunk, plus the pad byte that follows an odd
                // size.
                fs.Position += size - fmt.Length + (size & 1);
            }
            else if (id == "data")
            {
                if (byteRate == 0) throw new InvalidDataException("the WAV has no format before its data");
                // A size larger than the rest of the file is cut to what is there. For example,
                // 176400 bytes at 88200 per second give 2 seconds.
                long available = Math.Min(size, fs.Length - fs.Position);
                return (float)(available / (double)byteRate);
            }
            else fs.Position += size + (size & 1);
        }
        throw new InvalidDataException("the WAV has no data chunk");
    }

    static string Tag(BinaryReader br) => Encoding.ASCII.GetString(br.ReadBytes(4));
}
