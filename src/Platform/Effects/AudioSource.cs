namespace CardRunner.Platform;

/// <summary>Plays sounds through the host (<see cref="World.Services"/>); headless and muted hosts simply stay silent.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool mute;
    public bool playOnAwake;
    public bool loop;

    double _playingUntil = double.NegativeInfinity;

    /// <summary>True while the last clip started with <see cref="Play"/> would still be sounding (real time).</summary>
    public bool isPlaying => clip != null && HasGameObject && World.Time.unscaledTime < _playingUntil;

    /// <summary>How many times a sound was started here (tests read it).</summary>
    public int playCount { get; private set; }
    public AudioClip? lastPlayed { get; private set; }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => _playingUntil = double.NegativeInfinity;

    public void Play()
    {
        if (clip == null) return;
        _playingUntil = World.Time.unscaledTime + clip.length;
        Emit(clip, volume);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Emit(oneShot, volume * volumeScale);
    }

    public void Stop() => _playingUntil = double.NegativeInfinity;

    void Emit(AudioClip c, float v)
    {
        if (!isActiveAndEnabled) return;
        playCount++;
        lastPlayed = c;
        // The player's sound switch, volume and --mute apply to every sound of the game.
        v *= GameSettings.For(World).effectiveVolume;
        if (mute || v <= 0f) return;
        try { World.Services.PlaySound(c, Mathf.Clamp01(v)); }
        catch (Exception e) { Log.Error($"Playing sound {c.name} failed: {e}"); }
    }
}
