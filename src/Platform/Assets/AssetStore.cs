namespace CardRunner.Platform;

/// <summary>Loads textures and sounds from the assets folder, once each. (Filled in by the asset loader.)</summary>
public sealed partial class AssetStore
{
    readonly GameLog _log;

    public AssetStore(GameLog log)
    {
        _log = log;
    }
}
