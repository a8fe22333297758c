using System.Text.Json;
using System.Text.Json.Nodes;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The store page address <c>REVIEW_URL</c>, a build setting: read from assets/data/review.json, then overridden by
/// the "review" section of settings.json in the data folder; a web address of the store is the default.
/// </summary>
public sealed record ReviewSettings
{
    public const string AssetFile = "data/review.json";
    public const string DataFile = "settings.json";
    public const string DataSection = "review";
    public const string Key = "REVIEW_URL";
    public const string DefaultReviewUrl = "https://play.google.com/store/apps/details?id=com.cardrunner.game";

    public string REVIEW_URL { get; init; } = DefaultReviewUrl;

    /// <summary>Reads the files that exist; one that cannot be used stops the start with a message naming the file and the key.</summary>
    /// <param name="log">Where a key the assets file writes twice is told (settings.json's are told as the player's settings are read).</param>
    public static ReviewSettings Load(string? assetsRoot, string? dataDir, GameLog? log = null)
    {
        var s = new ReviewSettings();
        var layers = SettingsFile.Layers(
            assetsRoot == null ? null : Path.Combine(assetsRoot, AssetFile), dataDir == null ? null : Path.Combine(dataDir, DataFile), DataSection, log, Bad);
        foreach (var (source, section, entries) in layers) s = s.Apply(source, section, entries);
        return s;
    }

    /// <summary>The same rules for one JSON object.</summary>
    public static ReviewSettings Parse(string json, string sourceName) =>
        new ReviewSettings().Apply(sourceName, null, SettingsFile.Parse(json, sourceName, what => Bad(sourceName, what)).Root);

    static GameStartException Bad(string source, string what) => new($"{source}: {what}");

    ReviewSettings Apply(string source, string? section, JsonNode? node)
    {
        var e = SettingsFile.Entries(node, BuildSettingsJson.Default.ReviewEntries, entry => Wrong(source, section, entry));
        if (e.REVIEW_URL == null) return this;
        var v = e.REVIEW_URL.Trim();
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw Bad(source, $"\"{Key}\" must be an http or https address, not \"{v}\"");
        return this with { REVIEW_URL = v };
    }

    // What a review file or section holds that its record does not take.
    static GameStartException Wrong(string source, string? section, SettingsEntry e)
    {
        if (e.Names.Count == 0)
            return Bad(source, section == null
                ? $"expected an object, not {Kind(e.Found)}"
                : $"\"{section}\" must be an object with \"{Key}\", not {Kind(e.Found)}");
        if (e.Wanted == null) return Bad(source, $"unknown review setting \"{string.Join('.', e.Names)}\"; known: {string.Join(", ", e.Known)}");
        return Bad(source, $"\"{Key}\" must be a string, not {Kind(e.Found)}");
    }

    static string Kind(JsonNode? v) => (v?.GetValueKind() ?? JsonValueKind.Null).ToString().ToLowerInvariant();
}
