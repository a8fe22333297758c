using System.Text.Json.Serialization;

namespace CardRunner.Platform;

/// <summary>The "player" section of settings.json as the file holds it, in the order it is written; a setting left out keeps its default.</summary>
internal sealed record PlayerEntries(
    bool? sound,
    float? volume,
    float? musicVolume,
    bool? screenShake,
    bool? reduceFlashing,
    string? textSize,
    bool? fullscreen,
    WindowEntry? window,
    Dictionary<string, KeyEntry>? keys);

/// <summary>"window": where the window sat and how big it was.</summary>
internal sealed record WindowEntry(int? x, int? y, int? width, int? height);

/// <summary>One action's controls in "keys": its key ("Shift+" in front for a chord) and its pad button.</summary>
internal sealed record KeyEntry(string? key, string? pad);

/// <summary>consent.json: the player's answer to the consent form, "Consented" or "Declined"; other keys are let be.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]
internal sealed record ConsentEntries(string? answer);

/// <summary>The settings and consent files' shapes, made at compile time (the native build has no reflection for them).</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(PlayerEntries))]
[JsonSerializable(typeof(ConsentEntries))]
internal sealed partial class SettingsJson : JsonSerializerContext;
