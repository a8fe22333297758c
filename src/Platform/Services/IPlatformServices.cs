namespace CardRunner.Platform;

/// <summary>What the host machine offers the game beyond drawing: sound, haptics, URLs.</summary>
public interface IPlatformServices
{
    void PlaySound(AudioClip clip, float volume);
    void Haptic();
    bool OpenUrl(string url);
    /// <summary>Plays <paramref name="track"/> on a loop (another track first stops the one playing; null stops it), at a volume from 0 to 1, held while paused. Called every frame.</summary>
    void PlayMusic(AudioClip? track, float volume, bool paused) { }
}

public sealed class NullPlatformServices : IPlatformServices
{
    public void PlaySound(AudioClip clip, float volume) { }
    public void Haptic() { }
    public bool OpenUrl(string url) => false;
}
