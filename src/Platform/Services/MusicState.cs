namespace CardRunner.Platform;

/// <summary>
/// The music a world wants now: the scene's looping track, and whether the game is paused. The host hands it to the
/// sound backend every frame (<see cref="Apply"/>), with the player's music volume, ducked under an ad's sound.
/// </summary>
public sealed class MusicState
{
    /// <summary>Under an ad the music plays at this share of its volume.</summary>
    public const float DuckedShare = 0.2f;

    public AudioClip? track;
    /// <summary>The game waits on its pause panel: the music holds its place.</summary>
    public bool paused;

    public static MusicState For(World world) => world.State(static _ => new MusicState());

    /// <summary>The volume the track plays at: the music setting, nothing when sound is off or muted, ducked under an ad.</summary>
    public static float VolumeFor(GameSettings settings, bool adShowing) =>
        settings.effectiveMusicVolume * (adShowing ? DuckedShare : 1f);

    /// <summary>Once a frame, also while the world's frames hold for an ad.</summary>
    public static void Apply(World world, IPlatformServices services, bool adShowing)
    {
        var state = For(world);
        services.PlayMusic(state.track, VolumeFor(GameSettings.For(world), adShowing), state.paused);
    }
}
