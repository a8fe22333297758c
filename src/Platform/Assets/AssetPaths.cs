namespace CardRunner.Platform;

/// <summary>Finds the game's assets folder: next to the program, or in a parent folder of it or of the working directory.</summary>
public static class AssetPaths
{
    public const string EnvironmentVariable = "CARDRUNNER_ASSETS";

    // Where the program's assets are does not change while it runs.
    static string? _root;

    public static string Root => _root ??= Find() ?? throw new DirectoryNotFoundException(
        $"The assets folder was not found near {AppContext.BaseDirectory} or {Environment.CurrentDirectory}; set {EnvironmentVariable} to its path");

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    static string? Find()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "cards")) || Directory.Exists(Path.Combine(candidate, "data")))
                    return candidate;
            }
        }
        return null;
    }
}
