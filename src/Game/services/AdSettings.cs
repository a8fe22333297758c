/*
 * Builds an immutable set of ad settings by laying layers over the built-in defaults, the later
 * layer winning key by key. Load applies the assets file first and the "ads" section of the data
 * folder's settings file second; Parse applies a single JSON text. Both end in Apply, which checks
 * each key and returns a changed copy, so a layer that leaves a key out keeps the earlier value.
 * Unusable input ends in a GameStartException that names its source.
 */
using System.Text.Json;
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
    /// The accepted keys with a string value, spelled exactly like the properties and matched
    /// case-sensitively; isTestAD is handled apart because it is a boolean. The list also feeds the
    /// "known:" part of the unknown-key message.
    /// </summary>
    static readonly string[] StringKeys =
    [
        nameof(interstitialAdTestUnitId), nameof(interstitialAdUnitId), nameof(bannerAdTestUnitId), nameof(bannerAdUnitId),
        nameof(rewardedAdTestUnitId), nameof(rewardedAdUnitId), nameof(rewardedInterstitialAdTestUnitId), nameof(rewardedInterstitialAdUnitId),
        nameof(appOpenAdTestUnitId), nameof(appOpenAdUnitId), nameof(rewardedInterstitialKeyword),
    ];

    /// <summary>
    /// Reads the settings files that exist (the assets file, then the data folder's); a file that cannot be used
    /// stops the start with a message naming the file and the key.
    /// </summary>
    public static AdSettings Load(string? assetsRoot, string? dataDir)
    {
        // A null folder or an absent file skips its layer, so with neither file the result is the
        // defaults. Example: the assets file sets isTestAD to false and the "ads" section holds
        // only bannerAdUnitId; isTestAD stays false and only the banner identifier is replaced.
        var s = new AdSettings();
        if (assetsRoot != null)
        {
            var path = Path.Combine(assetsRoot, AssetFile);
            if (File.Exists(path)) s = s.Apply(path, ReadObject(path));
        }
        if (dataDir != null)
        {
            var path = Path.Combine(dataDir, DataFile);
            if (File.Exists(path))
            {
                var root = ReadObject(path);
                // Other top-level sections are ignored here, since the file is shared with other
                // settings such as the review address. Without an "ads" section the values so far
                // stand.
                if (root.TryGetProperty(DataSection, out var section))
                {
                    if (section.ValueKind != JsonValueKind.Object)
                        throw new GameStartException($"{path}: \"{DataSection}\" must be an object of ad settings, not {Kind(section)}");
                    s = s.Apply(path, section);
                }
            }
        }
        return s;
    }

    /// <summary>The same rules for one JSON object (tests and tools).</summary>
    public static AdSettings Parse(string json, string sourceName)
    {
        JsonElement root;
        // Parsed with the default options, so comments and trailing commas, which ReadObject
        // accepts, are errors here.
        try { root = JsonDocument.Parse(json).RootElement.Clone(); }
        catch (JsonException e) { throw new GameStartException($"{sourceName}: not valid JSON ({e.Message})"); }
        if (root.ValueKind != JsonValueKind.Object) throw new GameStartException($"{sourceName}: expected an object of ad settings, not {Kind(root)}");
        return new AdSettings().Apply(sourceName, root);
    }

    /// <summary>
    /// Turns a file into a JSON object or throws a GameStartException with the path in it. A file
    /// that vanishes after the caller's File.Exists check is reported the same way, because the
    /// missing-file exceptions are IOExceptions.
    /// </summary>
    static JsonElement ReadObject(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameStartException($"{path}: cannot be read ({e.Message})");
        }
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed at the end of this block; without
            // it the returned element would point into released memory.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e) { throw new GameStartException($"{path}: not valid JSON ({e.Message})"); }
        if (root.ValueKind != JsonValueKind.Object) throw new GameStartException($"{path}: expected an object, not {Kind(root)}");
        return root;
    }

    /// <summary>
    /// Folds the object's keys into a copy and leaves this instance unchanged. An empty object
    /// returns the same values, and a key given twice takes its last value, though both are
    /// checked.
    /// </summary>
    AdSettings Apply(string source, JsonElement obj)
    {
        var s = this;
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name == nameof(isTestAD))
            {
                // Only the JSON literals count: "true" in quotes or the number 1 is refused.
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new GameStartException($"{source}: \"{p.Name}\" must be true or false, not {Kind(p.Value)}");
                s = s with { isTestAD = p.Value.GetBoolean() };
                continue;
            }
            // Checked before the value's type, so a misspelt key is reported as unknown instead of
            // being silently dropped.
            if (Array.IndexOf(StringKeys, p.Name) < 0)
                throw new GameStartException($"{source}: unknown ad setting \"{p.Name}\"; known: {nameof(isTestAD)}, {string.Join(", ", StringKeys)}");
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new GameStartException($"{source}: \"{p.Name}\" must be a string, not {Kind(p.Value)}");
            // Surrounding blanks are cut first, so a value of blanks only is refused as empty.
            var v = p.Value.GetString()!.Trim();
            if (v.Length == 0) throw new GameStartException($"{source}: \"{p.Name}\" must not be empty");
            // The last arm is reached only by rewardedInterstitialKeyword, as the check above let
            // no other name through. A key added to StringKeys needs its own arm here, or its
            // value would land in the keyword.
            s = p.Name switch
            {
                nameof(interstitialAdTestUnitId) => s with { interstitialAdTestUnitId = v },
                nameof(interstitialAdUnitId) => s with { interstitialAdUnitId = v },
                nameof(bannerAdTestUnitId) => s with { bannerAdTestUnitId = v },
                nameof(bannerAdUnitId) => s with { bannerAdUnitId = v },
                nameof(rewardedAdTestUnitId) => s with { rewardedAdTestUnitId = v },
                nameof(rewardedAdUnitId) => s with { rewardedAdUnitId = v },
                nameof(rewardedInterstitialAdTestUnitId) => s with { rewardedInterstitialAdTestUnitId = v },
                nameof(rewardedInterstitialAdUnitId) => s with { rewardedInterstitialAdUnitId = v },
                nameof(appOpenAdTestUnitId) => s with { appOpenAdTestUnitId = v },
                nameof(appOpenAdUnitId) => s with { appOpenAdUnitId = v },
                _ => s with { rewardedInterstitialKeyword = v },
            };
        }
        return s;
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };
}
