using CardRunner.Platform;

namespace CardRunner.App;

/// <summary>
/// The host's services as a recorded run sees them: what they write to the log is the host's, and whether a page
/// could be opened is an answer the recording keeps. A replay opens no page and gives back the recorded answer.
/// </summary>
internal sealed class RecordedServices(IPlatformServices inner, GameLog log, RunRecorder recorder, Replayer? replayer) : IPlatformServices
{
    public void PlaySound(AudioClip clip, float volume)
    {
        using (log.HostScope()) inner.PlaySound(clip, volume);
    }

    public void Haptic()
    {
        using (log.HostScope()) inner.Haptic();
    }

    public bool OpenUrl(string url)
    {
        if (replayer != null) return replayer.Answer() != 0;
        bool opened;
        using (log.HostScope()) opened = inner.OpenUrl(url);
        recorder.Answer(opened ? 1 : 0);
        return opened;
    }
}
