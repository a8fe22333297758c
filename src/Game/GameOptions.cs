using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>What the command line chose, as the game sees it.</summary>
public sealed record GameOptions
{
    /// <summary>Ad stand-in behaviour: fill, none, fail-show, close-early or slow.</summary>
    public string Ads { get; init; } = "fill";
    public bool Offline { get; init; }
    public bool Mute { get; init; }
    public bool Autoplay { get; init; }
    public bool Headless { get; init; }
    /// <summary>Whether the run is drawn for a player; null asks the world for a renderer. A replay gives the recorded run's answer.</summary>
    public bool? Drawn { get; init; }
    /// <summary>Results of the ad stand-in and the analytics start-up reach the game at frame boundaries, on the
    /// game's clock when <see cref="Headless"/> (so a run can be replayed) or <see cref="ServicesOnGameClock"/>, else on the wall clock.</summary>
    public bool FrameSyncedServices { get; init; }
    /// <summary>A window run's services count their latency on the game's clock too, as a headless run's do: a window
    /// test that steps its frames walks the same frames on any machine. Off for players.</summary>
    public bool ServicesOnGameClock { get; init; }
    public int Seed { get; init; }
    /// <summary>Folder of the save file, log and settings, as start-up chose it (<see cref="DataFolder.Choose"/>): the
    /// game takes it as it stands. Null keeps the game's own files (consent answer, analytics, setting overrides) off the disk.</summary>
    public string? DataDir { get; init; }
}
