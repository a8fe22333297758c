using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace CardRunner.Platform;

/// <summary>
/// A settings file (settings.json in the data folder, a build's settings under assets/data), read once as its
/// sections' readers need it: bounded in size, a text that is no text refused, and a key written twice keeping its
/// last value (the keys are listed for an error line). Each reader takes its section as a typed record
/// (<see cref="Entries"/>) and words what does not fit in its own messages.
/// </summary>
public sealed class SettingsFile
{
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    SettingsFile(string source, JsonNode? root, List<string> repeated)
    {
        Source = source;
        Root = root;
        Repeated = repeated;
    }

    /// <summary>The file as messages name it.</summary>
    public string Source { get; }

    /// <summary>The whole file, each key once, with its last value.</summary>
    public JsonNode? Root { get; }

    /// <summary>The keys the file writes more than once, by path ("player.volume").</summary>
    public IReadOnlyList<string> Repeated { get; }

    /// <summary>
    /// Whether there is a file to read; a folder in its place throws what <paramref name="bad"/> makes of it, as a
    /// folder in the save's place does: taken for no file, every choice made in the run would be lost.
    /// </summary>
    public static bool Exists(string path, Func<string, Exception> bad) =>
        File.Exists(path) || (Directory.Exists(path) ? throw bad("a folder stands where this settings file belongs; the game will not start until it is moved away") : false);

    /// <summary>Reads the file; what makes it unreadable throws what <paramref name="bad"/> makes of the problem.</summary>
    public static SettingsFile Read(string path, Func<string, Exception> bad)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path, BoundedFile.DataFileLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw bad($"cannot be read ({e.Message})"); }
        return Parse(text, path, bad);
    }

    /// <summary>The same for a text; <paramref name="source"/> names it.</summary>
    public static SettingsFile Parse(string text, string source, Func<string, Exception> bad)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Lenient);
            if (BoundedFile.Flaw(doc.RootElement, repeats: false) is { } flaw) throw bad(flaw);
            var repeated = new List<string>();
            return new SettingsFile(source, BoundedFile.ToNode(doc.RootElement, repeated), repeated);
        }
        catch (JsonException e) { throw bad($"not valid JSON ({e.Message})"); }
    }

    /// <summary>
    /// A build setting's files in the order they apply: the assets file whole (its keys written twice told to
    /// <paramref name="log"/>), then <paramref name="section"/> of the data folder's settings.json (whose keys written
    /// twice were told as the player's settings were read, at every start). Either may be null or missing.
    /// </summary>
    public static IEnumerable<(string Source, string? Section, JsonNode? Entries)> Layers(
        string? assetsFile, string? dataFile, string section, GameLog? log, Func<string, string, Exception> bad)
    {
        if (assetsFile != null && Exists(assetsFile, what => bad(assetsFile, what)))
        {
            var file = Read(assetsFile, what => bad(assetsFile, what));
            file.ReportRepeats(log);
            yield return (assetsFile, null, file.Root);
        }
        if (dataFile != null && Exists(dataFile, what => bad(dataFile, what)))
        {
            var file = Read(dataFile, what => bad(dataFile, what));
            if (file.Root is not JsonObject) throw bad(dataFile, $"expected an object, not {Describe(file.Root)}");
            if (file.TryGetSection(section, out var entries)) yield return (dataFile, section, entries);
        }
    }

    /// <summary>A value as a message names it: "a list", "the text \"x\"", "the number 5", "true".</summary>
    public static string Describe(JsonNode? v) => v switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue jv => jv.GetValueKind() switch
        {
            JsonValueKind.String => $"the text \"{jv}\"",
            JsonValueKind.Number => $"the number {jv.ToJsonString()}",
            _ => jv.ToJsonString(),
        },
        _ => "something else",
    };

    /// <summary>One error line for each key written twice.</summary>
    public void ReportRepeats(GameLog? log)
    {
        foreach (var key in Repeated) log?.Error($"Settings file {Source} holds the key \"{key}\" more than once; the last value is used");
    }

    /// <summary>The section of that name when the file is an object that has it (a JSON null included).</summary>
    public bool TryGetSection(string name, out JsonNode? section)
    {
        section = null;
        return Root is JsonObject o && o.TryGetPropertyValue(name, out section);
    }

    /// <summary>
    /// <paramref name="section"/> as its record. A null (a setting left out is never written as one), then a value
    /// of the wrong type or a key the record does not know, throws what <paramref name="wrong"/> makes of that entry.
    /// </summary>
    public static T Entries<T>(JsonNode? section, JsonTypeInfo<T> info, Func<SettingsEntry, Exception> wrong)
    {
        if (FirstNull(section, []) is { } at) throw wrong(Entry(section, info, at));
        try { return section.Deserialize(info)!; }
        catch (JsonException e) { throw wrong(Entry(section, info, Names(section, e.Path))); }
    }

    static List<string>? FirstNull(JsonNode? node, List<string> at)
    {
        if (node == null) return at;
        if (node is JsonObject o)
        {
            foreach (var (name, value) in o)
                if (FirstNull(value, [.. at, name]) is { } inner) return inner;
        }
        return null;
    }

    // A JsonException's path ("$.keys['odd.name'].key") as the names in the section it passes; each is matched to
    // a key the section has, so a name with dots or quotes in it is read whole.
    static List<string> Names(JsonNode? section, string? path)
    {
        var names = new List<string>();
        var rest = (path ?? "$").AsSpan(1);
        var node = section;
        while (rest.Length > 0 && node is JsonObject o)
        {
            string? best = null;
            int used = 0;
            foreach (var (name, _) in o)
            {
                int n = rest.StartsWith($"['{name}']") ? name.Length + 4
                    : rest.StartsWith($".{name}") && (rest.Length == name.Length + 1 || rest[name.Length + 1] is '.' or '[') ? name.Length + 1
                    : 0;
                if (n > used) (best, used) = (name, n);
            }
            if (best == null) break;
            names.Add(best);
            node = o[best];
            rest = rest[used..];
        }
        return names;
    }

    // What the file holds at those names and what the record wants there (its type, or the keys it knows instead).
    static SettingsEntry Entry(JsonNode? section, JsonTypeInfo info, List<string> names)
    {
        JsonNode? found = section;
        JsonTypeInfo? wanted = info;
        IReadOnlyList<string> known = [];
        foreach (var name in names)
        {
            found = found?[name];
            if (wanted?.Kind == JsonTypeInfoKind.Dictionary && wanted.ElementType is { } element)
                wanted = info.Options.GetTypeInfo(element);
            else if (wanted?.Kind == JsonTypeInfoKind.Object)
            {
                known = wanted.Properties.Select(p => p.Name).ToArray();
                var property = wanted.Properties.FirstOrDefault(p => p.Name == name);
                wanted = property == null ? null : info.Options.GetTypeInfo(property.PropertyType);
            }
            else wanted = null;
        }
        var type = wanted?.Type;
        return new SettingsEntry(names, found, type == null ? null : Nullable.GetUnderlyingType(type) ?? type, known);
    }
}

/// <summary>An entry of a settings section that does not fit its record.</summary>
/// <param name="Names">Where it is in the section (["window", "width"]); none for the section itself.</param>
/// <param name="Found">What the file holds there.</param>
/// <param name="Wanted">What the record takes there; null for a key it does not know.</param>
/// <param name="Known">The keys the record knows beside it.</param>
public readonly record struct SettingsEntry(IReadOnlyList<string> Names, JsonNode? Found, Type? Wanted, IReadOnlyList<string> Known)
{
    /// <summary>The entry as the file's messages name it: "player.window.width".</summary>
    public string Within(string section) => Names.Count == 0 ? section : $"{section}.{string.Join('.', Names)}";
}
