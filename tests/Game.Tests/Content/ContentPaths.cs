/*
 * Walks up from the test binaries' folder and returns the first ancestor's assets folder that
 * holds data/girls.json; the search runs once, and reaching the root without a match throws.
 */
namespace CardRunner.Game.Tests.Content;

/// <summary>Finds the repository's assets folder from the test binaries.</summary>
internal static class ContentPaths
{
    public static string RealAssets { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "data", "girls.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/data/girls.json not found above " + AppContext.BaseDirectory);
    }
}
