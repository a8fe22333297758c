/*
 * Yields the store page address from layered sources: the built-in default, then the assets file,
 * then the "review" section of the data folder's settings file, the last one given winning. Load
 * and Parse share ParseObject for the syntax and Apply for the key and address checks. Input that
 * breaks a rule raises a GameStartException instead of falling back to an earlier layer.
 */
using System.Text.Json;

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
    public static ReviewSettings Load(string? assetsRoot, string? dataDir)
    {
        var s = new ReviewSettings();
        if (assetsRoot != null)
        {
            var path = Path.Combine(assetsRoot, AssetFile);
            if (File.Exists(path)) s = s.Apply(path, Read(path));
        }
        if (dataDir != null)
        {
            var path = Path.Combine(dataDir, DataFile);
            // Only the "review" section matters here; the file's other sections are ignored, but
            // the whole file must still be valid JSON with an object at its root.
            if (File.Exists(path) && Read(path).TryGetProperty(DataSection, out var section))
            {
                if (section.ValueKind != JsonValueKind.Object)
                    throw new GameStartException($"{path}: \"{DataSection}\" must be an object with \"{Key}\", not {section.ValueKind.ToString().ToLowerInvariant()}");
                s = s.Apply(path, section);
            }
        }
        return s;
    }

    /// <summary>The same rules for one JSON object.</summary>
    public static ReviewSettings Parse(string json, string sourceName) => new ReviewSettings().Apply(sourceName, ParseObject(json, sourceName));

    /// <summary>
    /// Adds the path to read failures; syntax errors already get it from ParseObject, which
    /// receives the path as its source name.
    /// </summary>
    static JsonElement Read(string path)
    {
        try { return ParseObject(File.ReadAllText(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameStartException($"{path}: cannot be read ({e.Message})");
        }
    }

    static JsonElement ParseObject(string text, string source)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Cloned because the document is disposed on leaving the block, while the caller goes
            // on reading the element.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e) { throw new GameStartException($"{source}: not valid JSON ({e.Message})"); }
        if (root.ValueKind != JsonValueKind.Object) throw new GameStartException($"{source}: expected an object, not {root.ValueKind.ToString().ToLowerInvariant()}");
        return root;
    }

    /// <summary>
    /// An empty object is accepted and keeps the address of the layer below; any key other than
    /// REVIEW_URL, compared case-sensitively, is refused.
    /// </summary>
    ReviewSettings Apply(string source, JsonElement obj)
    {
        var s = this;
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name != Key) throw new GameStartException($"{source}: unknown review setting \"{p.Name}\"; known: {Key}");
            if (p.Value.ValueKind != JsonValueKind.String) throw new GameStartException($"{source}: \"{Key}\" must be a string, not {p.Value.ValueKind.ToString().ToLowerInvariant()}");
            var v = p.Value.GetString()!.Trim();
            if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                throw new GameStartException($"{source}: \"{Key}\" must be an http or https address, not \"{v}\"");
            // The trimmed text is kept as written, not the form Uri normalised it to.
            s = s with { REVIEW_URL = v };
        }
        return s;
    }
}
