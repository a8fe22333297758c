using CardRunner.Platform;

namespace CardRunner.Game.Content;

/// <summary>Loads the data files under the assets folder and checks every limit the game relies on.</summary>
public static class ContentLoader
{
    /// <summary>Reads data/girls.json, data/maps.json and data/merge.json; any break throws a <see cref="ContentException"/>.</summary>
    public static GameContent Load(string assetsRoot)
    {
        var (girls, specials, frames, cardBack) = GirlsFile.Load(assetsRoot);
        var maps = MapsFile.Load(assetsRoot);
        var merge = MergeFile.Load(assetsRoot);
        return new GameContent(girls, specials, frames, cardBack, maps, merge);
    }

    public static GameContent LoadDefault()
    {
        string root;
        try
        {
            root = AssetPaths.Root;
        }
        catch (DirectoryNotFoundException e)
        {
            throw new ContentException(e.Message);
        }
        return Load(root);
    }
}
