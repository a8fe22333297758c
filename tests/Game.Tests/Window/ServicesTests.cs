/*
 * Calls RaylibServices directly, with no window or running game, and judges it by its return
 * values, the shake callback and what it writes to the GameLog it was given. The instances are
 * muted, so no audio device is needed.
 */
using CardRunner.Platform;
using CardRunner.Platform.Raylib;

namespace CardRunner.Game.Tests.Window;

public class ServicesTests
{
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url; rm -rf ~")]
    [InlineData("")]
    public void Only_web_addresses_are_opened(string url)
    {
        var log = new GameLog();
        using var services = new RaylibServices(log, mute: true, shake: null);
        Assert.False(services.OpenUrl(url));
        Assert.Contains(log.Errors, e => e.Contains("only http and https"));
    }

    [Fact]
    public void Muted_services_open_no_audio_device_and_play_nothing()
    {
        var log = new GameLog();
        using var services = new RaylibServices(log, mute: true, shake: null);
        Assert.False(services.AudioAvailable);
        // The clip names a file that does not exist; muted playback must pass over it without an
        // error.
        services.PlaySound(new AudioClip("tap", "/nonexistent/tap.wav", 0.1f), 1f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_haptic_tap_shakes_the_view_without_logging()
    {
        var log = new GameLog();
        int shakes = 0;
        using var services = new RaylibServices(log, mute: true, shake: () => shakes++);
        services.Haptic();
        Assert.Equal(1, shakes);
        // Looks at Lines and not just Errors, so an ordinary message would fail the test too.
        Assert.Empty(log.Lines);
    }
}
