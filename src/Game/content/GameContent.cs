using CardRunner.Platform;

namespace CardRunner.Game.Content;

/// <summary>All authored data of the game, loaded and checked once at start-up. Read-only.</summary>
public sealed record GameContent(
    IReadOnlyList<GirlContent> Girls,
    IReadOnlyList<GirlContent> SpecialGirls,
    IReadOnlyList<string?> FramePictures,
    string CardBack,
    IReadOnlyList<MapContent> Maps,
    MergeContent Merge)
{
    /// <summary>Frame picture of a card level (1..3); level 0 has none.</summary>
    public string? FramePicture(int level) => level > 0 && level < FramePictures.Count ? FramePictures[level] : null;

    /// <summary>The content a world plays with: the one set at start-up, else the assets folder's, read on first use.</summary>
    public static GameContent Of(World world) => world.State(static _ => ContentLoader.LoadDefault());
}
