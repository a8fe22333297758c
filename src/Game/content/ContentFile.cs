/*
 * Reads a JSON data file into a typed object, or fails with a ContentException worded for whoever
 * edits the file. Read loads the text and deserializes it through Options, which takes its type
 * information from ContentJson; a new root type must be registered there before Read can be used
 * for it. Describe turns the serializer's errors into plain words by matching their text. Fail and
 * Picture are for checks on the data once read, and name the file in the same way through Display.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using CardRunner.Platform;

namespace CardRunner.Game.Content;

/// <summary>One data file under the assets folder: reads it and words every failure as "file: entry: problem".</summary>
internal sealed partial class ContentFile
{
    /// <summary>
    /// Accepts comments, trailing commas and field names in any letter case.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field name would otherwise be dropped without a word.
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = ContentJson.Default,
    };

    public string Root { get; }
    public string RelativePath { get; }

    /// <summary>The file as named in messages: the assets folder's own name, then the path inside it.</summary>
    public string Display { get; }

    public ContentFile(string root, string relativePath)
    {
        Root = root;
        RelativePath = relativePath;
        // The trailing separator has to go first, since GetFileName gives an empty name for a path
        // that ends in one. The root /game/assets/ with data/girls.json is shown as
        // assets/data/girls.json.
        var folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)));
        Display = $"{folder}/{relativePath}";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw Fail(...) and the
    /// compiler knows the path ends there.
    /// </summary>
    public ContentException Fail(string entry, string problem) => new($"{Display}: {entry}: {problem}");
    // Numbers in a problem read the same on every machine ("7.5", never "7,5").
    public ContentException Fail(string entry, ref InvariantText problem) => Fail(entry, problem.ToStringAndClear());

    public T Read<T>() where T : class
    {
        var full = Path.Combine(Root, RelativePath);
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exception types derive from IOException, so this catch must stay ahead of the
            // more general one.
            throw new ContentException($"{Display}: file not found (looked for {full})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Display}: cannot be read: {e.Message}");
        }

        T? value;
        try
        {
            value = JsonSerializer.Deserialize(text, (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T)));
        }
        catch (JsonException e)
        {
            throw new ContentException($"{Display}: {Describe(e)}");
        }
        // A file holding just the word null is valid JSON and deserializes to null without an
        // exception.
        return value ?? throw new ContentException($"{Display}: the file holds no data (null)");
    }

    static string Describe(JsonException e)
    {
        var line = e.LineNumber is long n ? $"line {n + 1}" : "somewhere";
        var path = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
        var message = TrimLocation(e.Message);
        // The two patterns depend on the wording of System.Text.Json. If neither matches, the
        // error is still reported, as malformed JSON with the serializer's own message.
        var converted = ConvertedTo().Match(message);
        if (converted.Success)
            return $"{line}{path}: wrong value type, expected {Expected(converted.Groups[1].Value)}";
        var unmapped = Unmapped().Match(message);
        if (unmapped.Success)
            return $"{line}{path}: unknown field \"{unmapped.Groups[1].Value}\"";
        return $"{line}{path}: malformed JSON: {message}";
    }

    static string TrimLocation(string message)
    {
        // The location follows the message text, path first; the second search serves messages
        // that carry no path.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).Trim();
    }

    static string Expected(string typeName)
    {
        // Looks for a part of the type name, so a nullable Int32 is also called a whole number.
        // The first match wins, and a name without a match counts as an object.
        if (typeName.Contains("Int32") || typeName.Contains("Int64")) return "a whole number";
        if (typeName.Contains("Single") || typeName.Contains("Double")) return "a number";
        if (typeName.Contains("Boolean")) return "true or false";
        if (typeName.Contains("String")) return "a text in quotes";
        if (typeName.Contains("List") || typeName.Contains("[]")) return "a list [ ... ]";
        return "an object { ... }";
    }

    /// <summary>
    /// Captures the dotted type name without the full stop that ends the sentence: System.Int32,
    /// not System.Int32 and a dot.
    /// </summary>
    [GeneratedRegex(@"could not be converted to ([^\s.]+(?:\.[^\s.]+)*)")]
    private static partial Regex ConvertedTo();

    [GeneratedRegex(@"The JSON property '([^']*)' could not be mapped")]
    private static partial Regex Unmapped();

    /// <summary>A picture path is relative to the assets folder and the file must exist.</summary>
    public string Picture(string entry, string what, string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw Fail(entry, $"{what} is missing");
        // Must come before the existence check: Path.Combine drops Root when the second path is
        // rooted, so a file outside the assets folder would pass.
        if (Path.IsPathRooted(path)) throw Fail(entry, $"{what} \"{path}\" must be relative to the assets folder");
        if (!File.Exists(Path.Combine(Root, path))) throw Fail(entry, $"{what} \"{path}\" does not exist in the assets folder");
        return path;
    }
}

/// <summary>The shapes of the content files, made at compile time (the native build has no reflection for them).</summary>
[JsonSerializable(typeof(GirlsFile.Dto), TypeInfoPropertyName = "Girls")]
[JsonSerializable(typeof(MapsFile.Dto), TypeInfoPropertyName = "Maps")]
[JsonSerializable(typeof(MergeFile.Dto), TypeInfoPropertyName = "Merge")]
internal sealed partial class ContentJson : JsonSerializerContext;
