using System.Text.Json.Serialization;

namespace CardRunner.Game;

/// <summary>An ads settings file, or the "ads" section of settings.json, as it is written: a setting left out keeps the value before it.</summary>
internal sealed record AdEntries(
    bool? isTestAD,
    string? interstitialAdTestUnitId,
    string? interstitialAdUnitId,
    string? bannerAdTestUnitId,
    string? bannerAdUnitId,
    string? rewardedAdTestUnitId,
    string? rewardedAdUnitId,
    string? rewardedInterstitialAdTestUnitId,
    string? rewardedInterstitialAdUnitId,
    string? appOpenAdTestUnitId,
    string? appOpenAdUnitId,
    string? rewardedInterstitialKeyword);

/// <summary>The review settings file, or the "review" section of settings.json.</summary>
internal sealed record ReviewEntries(string? REVIEW_URL);

/// <summary>The build settings' shapes, made at compile time (the native build has no reflection for them).</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AdEntries))]
[JsonSerializable(typeof(ReviewEntries))]
internal sealed partial class BuildSettingsJson : JsonSerializerContext;
