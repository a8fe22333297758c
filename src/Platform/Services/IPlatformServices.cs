namespace CardRunner.Platform;

/// <summary>What the host machine offers the game beyond drawing: sound, haptics, URLs.</summary>
public interface IPlatformServices
{
    void PlaySound(AudioClip clip, float volume);
    void Haptic();
    bool OpenUrl(string url);
}

public sealed class NullPlatformServices : IPlatformServices
{
    public void PlaySound(AudioClip clip, float volume) { }
    public void Haptic() { }
    public bool OpenUrl(string url) => false;
}
