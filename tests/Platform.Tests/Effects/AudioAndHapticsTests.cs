/*
 * Checks that sound and vibration requests made in a World arrive at the IPlatformServices set as
 * its Services. Recording stands in for the host and stores what reaches it, so a test can compare
 * those calls with the counters and log lines kept on the platform side.
 */
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Effects;

public class AudioAndHapticsTests
{
    sealed class Recording : IPlatformServices
    {
        public readonly List<(string clip, float volume)> sounds = new();
        public int haptics;
        public void PlaySound(AudioClip clip, float volume) => sounds.Add((clip.name, volume));
        public void Haptic() => haptics++;
        public bool OpenUrl(string url) => false;
    }

    [Fact]
    public void Play_and_one_shot_reach_the_host_unless_muted()
    {
        var w = new World();
        var host = new Recording();
        w.Services = host;
        var src = new GameObject(w, "Runner").AddComponent<AudioSource>();
        src.Play(); // no clip: nothing
        src.clip = new AudioClip("up", null, 1.5f);
        src.volume = 0.5f;
        src.Play();
        // The source's volume still applies to a one-shot: 0.5 times the scale of 0.5 reaches the
        // host as 0.25.
        src.PlayOneShot(new AudioClip("money", null, 0.2f), 0.5f);
        src.mute = true;
        src.Play();
        Assert.Equal(new[] { ("up", 0.5f), ("money", 0.25f) }, host.sounds);
        // Three counted plays against two sounds: the muted Play counts although the host never
        // hears it.
        Assert.Equal(3, src.playCount);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Haptic_asks_the_host_and_logs_once_per_frame()
    {
        var w = new World();
        var host = new Recording();
        w.Services = host;
        Haptics.LightImpact(w);
        Haptics.LightImpact(w);
        w.Frame(0.02);
        Haptics.LightImpact(w);
        Assert.Equal(3, host.haptics);
        Assert.Equal(3, Haptics.Count(w));
        // The host gets all three requests, but the two made in the same frame share one log line,
        // giving 1 + 1 = 2.
        Assert.Equal(2, w.Log.Texts.Count(t => t == Haptics.LogText));
    }
}
