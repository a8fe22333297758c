using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Game.Tests.Content;

/// <summary>
/// A throw-away copy of the assets folder (named "assets", so messages read as for the real one) whose data
/// files each case rewrites from the real ones with one fault.
/// </summary>
public sealed class BrokenAssets : IDisposable
{
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly string _temp = Path.Combine(Path.GetTempPath(), "cardrunner-content-" + Guid.NewGuid().ToString("N"));
    public string Root { get; }

    public BrokenAssets()
    {
        Root = Path.Combine(_temp, "assets");
        foreach (var folder in new[] { "cards", "merge" })
            CopyDirectory(Path.Combine(ContentPaths.RealAssets, folder), Path.Combine(Root, folder));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
    }

    /// <summary>Puts back the real data files, then applies the fault to one of them.</summary>
    public void Prepare(string file, Action<JsonNode>? edit = null, string? rawText = null)
    {
        foreach (var name in new[] { "girls.json", "maps.json", "merge.json" })
            File.Copy(Path.Combine(ContentPaths.RealAssets, "data", name), Path.Combine(Root, "data", name), overwrite: true);
        var path = Path.Combine(Root, "data", file);
        if (rawText is not null) File.WriteAllText(path, rawText);
        else if (edit is not null)
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)!;
            edit(node);
            File.WriteAllText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
    }

    public void Delete(string file) => File.Delete(Path.Combine(Root, "data", file));

    static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { }
    }
}
