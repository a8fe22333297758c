using System.Text.Json;
using System.Text.Json.Nodes;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game;

/// <summary>
/// The ad unit identifiers and the test switch: build settings, not secrets. Read from assets/data/ads.json,
/// then overridden by the "ads" section of settings.json in the data folder; the house network's own identifiers are the defaults.
/// </summary>
public sealed record AdSettings
{
    public const string AssetFile = "data/ads.json";
    public const string DataFile = "settings.json";
    public const string DataSection = "ads";
    public const string DefaultKeyword = "card-game";

    public bool isTestAD { get; init; } = true;
    public string interstitialAdTestUnitId { get; init; } = HouseAdUnits.InterstitialTest;
    public string interstitialAdUnitId { get; init; } = HouseAdUnits.Interstitial;
    public string bannerAdTestUnitId { get; init; } = HouseAdUnits.BannerTest;
    public string bannerAdUnitId { get; init; } = HouseAdUnits.Banner;
    public string rewardedAdTestUnitId { get; init; } = HouseAdUnits.RewardedTest;
    public string rewardedAdUnitId { get; init; } = HouseAdUnits.Rewarded;
    public string rewardedInterstitialAdTestUnitId { get; init; } = HouseAdUnits.RewardedInterstitialTest;
    public string rewardedInterstitialAdUnitId { get; init; } = HouseAdUnits.RewardedInterstitial;
    public string appOpenAdTestUnitId { get; init; } = HouseAdUnits.AppOpenTest;
    public string appOpenAdUnitId { get; init; } = HouseAdUnits.AppOpen;
    /// <summary>The sample keyword of the rewarded interstitial request.</summary>
    public string rewardedInterstitialKeyword { get; init; } = DefaultKeyword;

    /// <summary>
    /// Reads the settings files that exist (the assets file, then the data folder's); a file that cannot be used
    /// stops the start with a message naming the file and the key.
    /// </summary>
    /// <param name="log">Where a key the assets file writes twice is told (settings.json's are told as the player's settings are read).</param>
    public static AdSettings Load(string? assetsRoot, string? dataDir, GameLog? log = null)
    {
        var s = new AdSettings();
        var layers = SettingsFile.Layers(
            assetsRoot == null ? null : Path.Combine(assetsRoot, AssetFile), dataDir == null ? null : Path.Combine(dataDir, DataFile), DataSection, log, Bad);
        foreach (var (source, section, entries) in layers) s = s.Apply(source, section, entries);
        return s;
    }

    /// <summary>The same rules for one JSON object (tests and tools).</summary>
    public static AdSettings Parse(string json, string sourceName) =>
        new AdSettings().Apply(sourceName, null, SettingsFile.Parse(json, sourceName, what => Bad(sourceName, what)).Root);

    static GameStartException Bad(string source, string what) => new($"{source}: {what}");

    AdSettings Apply(string source, string? section, JsonNode? node)
    {
        var e = SettingsFile.Entries(node, BuildSettingsJson.Default.AdEntries, entry => Wrong(source, section, entry));
        string? Unit(string? v, string name)
        {
            if (v == null) return null;
            v = v.Trim();
            return v.Length > 0 ? v : throw Bad(source, $"\"{name}\" must not be empty");
        }
        return this with
        {
            isTestAD = e.isTestAD ?? isTestAD,
            interstitialAdTestUnitId = Unit(e.interstitialAdTestUnitId, nameof(interstitialAdTestUnitId)) ?? interstitialAdTestUnitId,
            interstitialAdUnitId = Unit(e.interstitialAdUnitId, nameof(interstitialAdUnitId)) ?? interstitialAdUnitId,
            bannerAdTestUnitId = Unit(e.bannerAdTestUnitId, nameof(bannerAdTestUnitId)) ?? bannerAdTestUnitId,
            bannerAdUnitId = Unit(e.bannerAdUnitId, nameof(bannerAdUnitId)) ?? bannerAdUnitId,
            rewardedAdTestUnitId = Unit(e.rewardedAdTestUnitId, nameof(rewardedAdTestUnitId)) ?? rewardedAdTestUnitId,
            rewardedAdUnitId = Unit(e.rewardedAdUnitId, nameof(rewardedAdUnitId)) ?? rewardedAdUnitId,
            rewardedInterstitialAdTestUnitId = Unit(e.rewardedInterstitialAdTestUnitId, nameof(rewardedInterstitialAdTestUnitId)) ?? rewardedInterstitialAdTestUnitId,
            rewardedInterstitialAdUnitId = Unit(e.rewardedInterstitialAdUnitId, nameof(rewardedInterstitialAdUnitId)) ?? rewardedInterstitialAdUnitId,
            appOpenAdTestUnitId = Unit(e.appOpenAdTestUnitId, nameof(appOpenAdTestUnitId)) ?? appOpenAdTestUnitId,
            appOpenAdUnitId = Unit(e.appOpenAdUnitId, nameof(appOpenAdUnitId)) ?? appOpenAdUnitId,
            rewardedInterstitialKeyword = Unit(e.rewardedInterstitialKeyword, nameof(rewardedInterstitialKeyword)) ?? rewardedInterstitialKeyword,
        };
    }

    // What an ads file or section holds that its record does not take.
    static GameStartException Wrong(string source, string? section, SettingsEntry e)
    {
        if (e.Names.Count == 0)
            return Bad(source, section == null
                ? $"expected an object of ad settings, not {Kind(e.Found)}"
                : $"\"{section}\" must be an object of ad settings, not {Kind(e.Found)}");
        var name = string.Join('.', e.Names);
        if (e.Wanted == null) return Bad(source, $"unknown ad setting \"{name}\"; known: {string.Join(", ", e.Known)}");
        return Bad(source, $"\"{name}\" must be {(e.Wanted == typeof(bool) ? "true or false" : "a string")}, not {Kind(e.Found)}");
    }

    static string Kind(JsonNode? v) => (v?.GetValueKind() ?? JsonValueKind.Null) switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        var k => k.ToString(),
    };
}
