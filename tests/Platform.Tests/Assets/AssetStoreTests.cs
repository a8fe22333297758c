/*
 * Checks how AssetStore turns files into textures, sprites, clips and text, and what it hands back
 * when a file is missing or damaged. Most tests write hand-built PNG or WAV bytes into a temporary
 * folder, point a store at it through RootOverride, then read both the returned object and the
 * error lines gathered in the GameLog. Two tests walk the real assets folder through AssetPaths
 * instead, so their result depends on the files found there. xUnit makes a new instance of the
 * class for each test case, so cases do not share a folder, and Dispose deletes it afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cr-assets-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each call makes a separate store, so a test about caching has to keep one store in a
    /// variable instead of calling this twice.
    /// </summary>
    AssetStore Store(GameLog log) => new(log) { RootOverride = _dir };

    /// <summary>A real, decodable PNG of the given size (grey pixels).</summary>
    static byte[] Png(int w, int h)
    {
        var ms = new MemoryStream();
        // The fixed eight-byte PNG signature; a file without it is reported as "not a PNG".
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The IHDR body is 13 bytes: big-endian width and height, bit depth, colour type, and
        // three bytes left at zero for compression, filter and interlace method.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 0; // 8-bit greyscale
        Chunk(ms, "IHDR", ihdr);
        // Each row is one filter byte followed by w grey bytes, so a 3 by 7 picture takes (3 + 1)
        // * 7 = 28 bytes. Indexes divisible by w + 1 are the filter bytes and stay 0, meaning no
        // filter; the rest are mid grey.
        var raw = new byte[(w + 1) * h];
        for (int i = 0; i < raw.Length; i++) raw[i] = (byte)(i % (w + 1) == 0 ? 0 : 128);
        var z = new MemoryStream();
        // Disposing the ZLibStream writes out the last compressed bytes and the checksum, so z may
        // be read only after this statement ends.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC in PNG order. The length counts the data alone, while the
    /// CRC covers type and data but not the length, so an empty IEND still has a CRC over its four
    /// type letters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        var crcInput = t.Concat(data).ToArray();
        // The length has already been written out, so its four-byte buffer is reused for the CRC.
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(crcInput));
        s.Write(len);
    }

    /// <summary>
    /// Bitwise CRC-32 with the reflected polynomial, starting from all ones and inverted at the
    /// end, as PNG requires. Each inner pass shifts out one bit of the current byte.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Builds a silent PCM WAV whose length follows from dataLen / byteRate. For 44100 Hz, stereo,
    /// 16 bits the byte rate is 176400, so 1.5 seconds gives 264600 data bytes.
    /// </summary>
    static byte[] Wav(int sampleRate, int channels, int bits, float seconds)
    {
        int byteRate = sampleRate * channels * bits / 8;
        int dataLen = (int)(byteRate * seconds);
        var ms = new MemoryStream();
        var bw = new BinaryWriter(ms);
        bw.Write("RIFF"u8); bw.Write(36 + dataLen); bw.Write("WAVE"u8);
        bw.Write("LIST"u8); bw.Write(4); bw.Write("INFO"u8); // a chunk the reader must skip
        bw.Write("fmt "u8); bw.Write(16); bw.Write((short)1); bw.Write((short)channels); bw.Write(sampleRate); bw.Write(byteRate);
        // Block align is the bytes of one sample across the channels: 2 * 16 / 8 = 4 for the
        // stereo case.
        bw.Write((short)(channels * bits / 8)); bw.Write((short)bits);
        bw.Write("data"u8); bw.Write(dataLen); bw.Write(new byte[dataLen]);
        return ms.ToArray();
    }

    /// <summary>
    /// The two non-square sizes would expose width and height being swapped, and none of the sizes
    /// equals the 2 by 2 placeholder.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(512, 768)]
    public void Texture_size_comes_from_the_png_header(int w, int h)
    {
        File.WriteAllBytes(Path.Combine(_dir, "pic.png"), Png(w, h));
        var log = new GameLog();
        var tex = Store(log).LoadTexture("pic.png");
        Assert.Equal((w, h), (tex.width, tex.height));
        Assert.False(tex.IsPlaceholder);
        Assert.Equal(Path.Combine(_dir, "pic.png"), tex.Path);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Texture_and_sprite_are_cached_and_sprite_covers_the_texture()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "cards"));
        File.WriteAllBytes(Path.Combine(_dir, "cards", "a.png"), Png(40, 60));
        var store = Store(new GameLog());
        Assert.Same(store.LoadTexture("cards/a.png"), store.LoadTexture("cards/a.png"));
        // Both spellings name the same file, so the cache has to compare normalised paths, not the
        // strings as given.
        Assert.Same(store.LoadTexture("cards/a.png"), store.LoadTexture("./cards/../cards/a.png"));
        var sprite = store.LoadSprite("cards/a.png");
        Assert.Same(sprite, store.LoadSprite("cards/a.png"));
        Assert.Same(store.LoadTexture("cards/a.png"), sprite.texture);
        Assert.Equal((0f, 0f, 40f, 60f), sprite.rect);
        // The pivot is a fraction of the rect: in pixels the centre of this sprite would be (20,
        // 30).
        Assert.Equal((0.5f, 0.5f), sprite.pivot);
    }

    /// <summary>
    /// Null content means the file is never written, while an empty array writes a file of zero
    /// bytes. The text is 28 bytes long, enough to get past the length check and fail on the
    /// signature. The last column is a fragment the error line must contain.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadFiles => new()
    {
        { "missing.png", null, "does not exist" },
        { "empty.png", [], "too short" },
        { "text.png", System.Text.Encoding.ASCII.GetBytes("this is not a picture at all"), "not a PNG" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_texture_is_one_error_line_and_a_magenta_placeholder(string file, byte[]? content, string reason)
    {
        if (content != null) File.WriteAllBytes(Path.Combine(_dir, file), content);
        var log = new GameLog();
        var store = Store(log);
        var tex = store.LoadTexture(file);
        // Asking again, as texture or as sprite, must not log again: the failure is remembered
        // along with its placeholder, which keeps a missing file from filling the log on repeated
        // use.
        store.LoadTexture(file);
        store.LoadSprite(file);
        Assert.True(tex.IsPlaceholder);
        Assert.Equal((2, 2), (tex.width, tex.height));
        // Pixels are in red, green, blue, alpha order, so the first four bytes are one opaque
        // magenta pixel.
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, tex.Pixels![..4]);
        var error = Assert.Single(log.Errors);
        Assert.Contains(file, error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Every_card_picture_in_the_assets_folder_loads_with_its_real_size()
    {
        var log = new GameLog();
        var store = new AssetStore(log);
        var files = Directory.GetFiles(AssetPaths.Combine("cards"), "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            // This store has no RootOverride, so the absolute path from the directory listing is
            // turned back into one relative to AssetPaths.Root.
            var tex = store.LoadTexture(Path.GetRelativePath(AssetPaths.Root, f));
            Assert.False(tex.IsPlaceholder, f);
            Assert.True(tex.width > 2 && tex.height > 2, $"{f}: {tex.width}x{tex.height}");
        }
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void Every_sound_in_the_assets_folder_has_a_length()
    {
        var log = new GameLog();
        var store = new AssetStore(log);
        var dir = AssetPaths.Combine("sounds");
        // A missing sounds folder passes without checking anything, unlike the card pictures,
        // where at least one file must be found.
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir, "*.wav"))
        {
            var clip = store.LoadClip(Path.GetRelativePath(AssetPaths.Root, f));
            Assert.False(clip.IsPlaceholder, f);
            Assert.InRange(clip.length, 0.01f, 30f);
        }
        Assert.Equal(0, log.ErrorCount);
    }

    [Theory]
    [InlineData(44100, 2, 16, 1.5f)]
    [InlineData(22050, 1, 8, 0.25f)]
    public void Clip_length_comes_from_the_wav_header(int rate, int channels, int bits, float seconds)
    {
        File.WriteAllBytes(Path.Combine(_dir, "s.wav"), Wav(rate, channels, bits, seconds));
        var clip = Store(new GameLog()).LoadClip("s.wav");
        // Compared to three decimals because the byte count is cut to a whole number: 22050 * 0.25
        // = 5512.5 becomes 5512, which plays for 0.24998 seconds.
        Assert.Equal(seconds, clip.length, 3);
        Assert.False(clip.IsPlaceholder);
    }

    [Fact]
    public void Missing_clip_is_an_error_line_and_a_silent_placeholder()
    {
        var log = new GameLog();
        var clip = Store(log).LoadClip("sounds/clap.wav");
        Assert.True(clip.IsPlaceholder);
        Assert.Equal(0f, clip.length);
        Assert.Contains("sounds/clap.wav", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Callers asking one store for the same colour get the same object, so a change to its pixels
    /// would show wherever that colour is used.
    /// </summary>
    [Fact]
    public void Solid_texture_is_shared_per_colour()
    {
        var store = Store(new GameLog());
        var red = store.SolidTexture(Color.red);
        Assert.Same(red, store.SolidTexture(Color.red));
        Assert.NotSame(red, store.SolidTexture(Color.blue));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, red.Pixels);
    }

    [Fact]
    public void Backend_copy_is_made_once_on_first_use()
    {
        File.WriteAllBytes(Path.Combine(_dir, "pic.png"), Png(4, 4));
        var log = new GameLog();
        var store = Store(log);
        int calls = 0;
        // Counts its calls and returns a string as the handle. The expected "gpu:pic" shows that a
        // texture's name is its file name without the extension.
        store.TextureLoader = t => { calls++; return "gpu:" + t.name; };
        var tex = store.LoadTexture("pic.png");
        // Loading leaves the handle empty; GetTextureHandle calls the loader on first use and
        // keeps the result, so the second request leaves calls at 1.
        Assert.Null(tex.BackendHandle);
        Assert.Equal("gpu:pic", store.GetTextureHandle(tex));
        Assert.Equal("gpu:pic", store.GetTextureHandle(tex));
        Assert.Equal(1, calls);

        store.TextureLoader = _ => throw new InvalidOperationException("no GPU");
        // A texture without a handle is needed here, since the first one would answer from its
        // kept handle and never reach the throwing loader.
        var other = store.SolidTexture(Color.green);
        Assert.Null(store.GetTextureHandle(other));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Read_text_of_missing_file_is_an_error_and_empty()
    {
        File.WriteAllText(Path.Combine(_dir, "a.json"), "{\"x\":1}");
        var log = new GameLog();
        var store = Store(log);
        Assert.Equal("{\"x\":1}", store.ReadText("a.json"));
        // A failed read gives an empty string, not null, and logs one line naming the file.
        Assert.Equal("", store.ReadText("b.json"));
        Assert.Contains("b.json", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Keys are picture paths and are normalised, so "./ui/panel.png" matches. A picture without an
    /// entry gets border 0 silently; a text or negative value gives 0 and an error naming the
    /// entry; a table that is not an object or is cut short is reported as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"ui/panel.png\": 40}", 40f, null)]
    [InlineData("{\"./ui/panel.png\": 12.5}", 12.5f, null)]
    [InlineData("{\"ui/other.png\": 40}", 0f, null)]
    [InlineData("{\"ui/panel.png\": \"wide\"}", 0f, "the border of \"ui/panel.png\" must be a number")]
    [InlineData("{\"ui/panel.png\": -3}", 0f, "the border of \"ui/panel.png\" must be a number")]
    [InlineData("[40]", 0f, "could not be read")]
    [InlineData("{\"ui/panel.png\": 40", 0f, "could not be read")]
    public void A_sprite_takes_its_slice_border_from_the_table_and_a_damaged_table_is_named(string table, float border, string? error)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "ui"));
        File.WriteAllBytes(Path.Combine(_dir, "ui", "panel.png"), Png(64, 32));
        File.WriteAllText(Path.Combine(_dir, AssetStore.SlicesFile), table);
        var log = new GameLog();
        var sprite = Store(log).LoadSprite("ui/panel.png");
        // One number in the table sets all four sides, so 40 becomes (40, 40, 40, 40).
        Assert.Equal((border, border, border, border), sprite.border);
        var image = new Image { sprite = sprite };
        Assert.Equal(sprite.border, image.sliceBorder);
        // Until its own border is set, an Image slices by its sprite's border; after that its own
        // four values win, side by side.
        image.border = (5, 6, 7, 8);
        Assert.Equal((5f, 6f, 7f, 8f), image.sliceBorder);
        if (error == null) Assert.Empty(log.Errors);
        else Assert.Contains(log.Errors, e => e.Contains(AssetStore.SlicesFile) && e.Contains(error));
    }

    /// <summary>
    /// The table is optional, so its absence must stay out of the log, in contrast to a missing
    /// picture, clip or text file.
    /// </summary>
    [Fact]
    public void Without_a_slice_table_sprites_have_no_border_and_nothing_is_reported()
    {
        File.WriteAllBytes(Path.Combine(_dir, "a.png"), Png(8, 8));
        var log = new GameLog();
        Assert.Equal(default, Store(log).LoadSprite("a.png").border);
        Assert.Empty(log.Errors);
    }
}
