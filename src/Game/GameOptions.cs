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
    public int Seed { get; init; }
    /// <summary>Folder of the save file, log and settings.</summary>
    public string? DataDir { get; init; }
}
