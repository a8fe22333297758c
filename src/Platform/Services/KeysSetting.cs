using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>
/// The player's controls in settings.json: <c>"keys": { "confirm": { "key": "K", "pad": "Y" }, ... }</c>, only the
/// actions that differ from the defaults, each with its key (Shift+ in front for a chord) and its pad button.
/// </summary>
internal static class KeysSetting
{
    public const string Name = "keys";

    static string JsonName(InputAction a)
    {
        var s = a.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    public static JsonObject? ToJson(InputBindings keys)
    {
        if (keys.IsDefault) return null;
        var o = new JsonObject();
        foreach (var a in InputBindings.Actions)
        {
            var chord = keys.KeyOf(a);
            var pad = keys.PadOf(a);
            if (chord == InputBindings.DefaultKey(a) && pad == InputBindings.DefaultPad(a)) continue;
            o[JsonName(a)] = new JsonObject { ["key"] = (chord.Shift ? "Shift+" : "") + chord.Key, ["pad"] = pad.ToString() };
        }
        return o;
    }

    /// <summary>Reads the entry into <paramref name="keys"/>; what is wrong throws with the entry named by <paramref name="bad"/>.</summary>
    public static void Read(JsonNode? node, InputBindings keys, Func<string, Exception> bad)
    {
        string at = $"\"{GameSettings.Section}.{Name}\"";
        if (node is not JsonObject o) throw bad($"{at} must be an object of actions, not {Describe(node)}");
        var known = InputBindings.Actions.ToDictionary(JsonName, a => a, StringComparer.Ordinal);
        var chosenKeys = new Dictionary<InputAction, KeyChord>();
        var chosenPads = new Dictionary<InputAction, GamepadButton>();
        foreach (var (name, value) in o)
        {
            if (!known.TryGetValue(name, out var action))
                throw bad($"unknown action \"{GameSettings.Section}.{Name}.{name}\"; known: {string.Join(", ", known.Keys)}");
            string here = $"\"{GameSettings.Section}.{Name}.{name}";
            if (value is not JsonObject entry) throw bad($"{here}\" must be an object with key and pad, not {Describe(value)}");
            foreach (var (part, _) in entry)
                if (part is not ("key" or "pad")) throw bad($"unknown setting {here}.{part}\"; known: key, pad");
            if (entry["key"] is { } k)
            {
                chosenKeys[action] = Chord(Text(k, $"{here}.key\"", bad), $"{here}.key\"", bad);
            }
            if (entry["pad"] is { } p)
            {
                var text = Text(p, $"{here}.pad\"", bad);
                if (!Enum.TryParse<GamepadButton>(text, ignoreCase: false, out var button) || !Enum.IsDefined(button) || int.TryParse(text, out _))
                    throw bad($"{here}.pad\" is not a pad button: \"{text}\"; known: {string.Join(", ", Enum.GetNames<GamepadButton>())}");
                chosenPads[action] = button;
            }
        }
        if (keys.TryReplace(chosenKeys, chosenPads) is { } why) throw bad($"{at}: {why}");
    }

    static KeyChord Chord(string text, string at, Func<string, Exception> bad)
    {
        bool shift = text.StartsWith("Shift+", StringComparison.Ordinal);
        var name = shift ? text["Shift+".Length..] : text;
        if (!Enum.TryParse<Key>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || key == Key.None || int.TryParse(name, out _))
            throw bad($"{at} is not a key: \"{text}\"");
        return new KeyChord(key, shift);
    }

    static string Text(JsonNode v, string at, Func<string, Exception> bad) =>
        v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String ? jv.GetValue<string>() : throw bad($"{at} must be a text, not {Describe(v)}");

    static string Describe(JsonNode? v) => v switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        _ => v.ToJsonString(),
    };
}
