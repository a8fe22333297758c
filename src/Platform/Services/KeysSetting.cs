namespace CardRunner.Platform;

/// <summary>
/// The player's controls in settings.json: <c>"keys": { "confirm": { "key": "K", "pad": "Y" }, ... }</c>, only the
/// actions that differ from the defaults, each with its key (Shift+ in front for a chord) and its pad button.
/// </summary>
internal static class KeysSetting
{
    public const string Name = "keys";

    static readonly Dictionary<string, InputAction> Known = InputBindings.Actions.ToDictionary(JsonName, a => a, StringComparer.Ordinal);

    static string JsonName(InputAction a)
    {
        var s = a.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    /// <summary>The entry as written: null when every action has its default controls.</summary>
    public static Dictionary<string, KeyEntry>? ToEntries(InputBindings keys)
    {
        if (keys.IsDefault) return null;
        var entries = new Dictionary<string, KeyEntry>(StringComparer.Ordinal);
        foreach (var a in InputBindings.Actions)
        {
            var chord = keys.KeyOf(a);
            var pad = keys.PadOf(a);
            if (chord == InputBindings.DefaultKey(a) && pad == InputBindings.DefaultPad(a)) continue;
            entries[JsonName(a)] = new KeyEntry((chord.Shift ? "Shift+" : "") + chord.Key, pad.ToString());
        }
        return entries;
    }

    /// <summary>Reads the entry into <paramref name="keys"/>; what is wrong throws with the entry named by <paramref name="bad"/>.</summary>
    public static void Read(Dictionary<string, KeyEntry> entries, InputBindings keys, Func<string, Exception> bad)
    {
        var chosenKeys = new Dictionary<InputAction, KeyChord>();
        var chosenPads = new Dictionary<InputAction, GamepadButton>();
        foreach (var (name, entry) in entries)
        {
            if (!Known.TryGetValue(name, out var action)) throw bad(Unknown(name));
            string here = $"\"{GameSettings.Section}.{Name}.{name}";
            if (entry.key is { } k) chosenKeys[action] = Chord(k, $"{here}.key\"", bad);
            if (entry.pad is { } text)
            {
                if (!Enum.TryParse<GamepadButton>(text, ignoreCase: false, out var button) || !Enum.IsDefined(button) || int.TryParse(text, out _))
                    throw bad($"{here}.pad\" is not a pad button: \"{text}\"; known: {string.Join(", ", Enum.GetNames<GamepadButton>())}");
                chosenPads[action] = button;
            }
        }
        if (keys.TryReplace(chosenKeys, chosenPads) is { } why) throw bad($"\"{GameSettings.Section}.{Name}\": {why}");
    }

    /// <summary>What the entry holds that its record does not take (<see cref="GameSettings"/> hands over what is under "keys").</summary>
    public static Exception Wrong(SettingsEntry e, Func<string, Exception> bad)
    {
        if (e.Names.Count > 1 && !Known.ContainsKey(e.Names[1])) return bad(Unknown(e.Names[1]));
        string at = e.Within(GameSettings.Section);
        if (e.Wanted == null) return bad($"unknown setting \"{at}\"; known: {string.Join(", ", e.Known)}");
        string wanted = e.Names.Count switch
        {
            1 => "an object of actions",
            2 => "an object with key and pad",
            _ => "a text",
        };
        return bad($"\"{at}\" must be {wanted}, not {Describe(e.Found)}");
    }

    static string Unknown(string name) =>
        $"unknown action \"{GameSettings.Section}.{Name}.{name}\"; known: {string.Join(", ", Known.Keys)}";

    static KeyChord Chord(string text, string at, Func<string, Exception> bad)
    {
        bool shift = text.StartsWith("Shift+", StringComparison.Ordinal);
        var name = shift ? text["Shift+".Length..] : text;
        if (!Enum.TryParse<Key>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || key == Key.None || int.TryParse(name, out _))
            throw bad($"{at} is not a key: \"{text}\"");
        return new KeyChord(key, shift);
    }

    static string Describe(System.Text.Json.Nodes.JsonNode? v) => v switch
    {
        null => "null",
        System.Text.Json.Nodes.JsonObject => "an object",
        System.Text.Json.Nodes.JsonArray => "a list",
        _ => v.ToJsonString(),
    };
}
