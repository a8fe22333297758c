using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Core;

/// <summary>
/// The values are pinned: recordings on disk hold these digests and particle seeds come from them, so the same input
/// must give the same value in every build.
/// </summary>
public sealed class Fnv1aTests
{
    public static TheoryData<string, ulong, ulong, uint> Pinned => new()
    {
        // text, 64-bit over its chars, 64-bit over its UTF-8 bytes, 32-bit over its chars
        { "", 0xcbf29ce484222325UL, 0xcbf29ce484222325UL, 0x811c9dc5u },
        { "a", 0xaf63dc4c8601ec8cUL, 0xaf63dc4c8601ec8cUL, 0xe40c292cu },
        { "Card Runner", 0x1cd2ae7e43675c03UL, 0x1cd2ae7e43675c03UL, 0xd5456cc3u },
        { "Spark (Clone)", 0xf7e029aabd3439aaUL, 0xf7e029aabd3439aaUL, 0x61b23baau },
        // A char goes in whole, so beyond ASCII the chars and the bytes give different digests.
        { "é€", 0x0a897607b702f698UL, 0xba582a10a52c31b7UL, 0xfdca1138u },
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void Each_width_gives_its_pinned_value(string text, ulong overChars, ulong overBytes, uint over32)
    {
        Assert.Equal(overChars, Fnv1a.Add(Fnv1a.Offset64, text.AsSpan()));
        Assert.Equal(overBytes, Fnv1a.Add(Fnv1a.Offset64, System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Equal(over32, Fnv1a.Hash32(text));
    }

    [Fact]
    public void The_logs_digest_of_a_frames_lines_is_the_one_recordings_hold()
    {
        var log = new GameLog();
        log.Info("Card Runner starting");
        log.Error("Saved");
        Assert.Equal((2, 0x5d7eef7248876173UL), log.TakeGameLines());
        Assert.Equal((0, 0UL), log.TakeGameLines());
    }
}
