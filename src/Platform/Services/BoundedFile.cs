using System.Globalization;
using System.Text.Json;

namespace CardRunner.Platform;

/// <summary>A file larger than any of its kind the game writes: it is not read into memory at all.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>Reads of files someone else may have written: bounded in size, and JSON checked for keys written twice.</summary>
public static class BoundedFile
{
    /// <summary>The save, settings and consent files: real ones are a few kilobytes.</summary>
    public const long DataFileLimit = 64L << 20;

    /// <summary>A recording: about 20 MB an hour of play in the window.</summary>
    public const long RecordingLimit = 512L << 20;

    /// <summary>The whole file; a file over <paramref name="limit"/> bytes throws <see cref="FileTooLargeException"/> unread.</summary>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long length = fs.Length;
        if (length > limit) throw new FileTooLargeException(TooLarge(length, limit));
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = fs.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A file still growing is read up to the limit, not past it.
        if (read == bytes.Length && fs.ReadByte() >= 0) throw new FileTooLargeException(TooLarge(length + 1, limit) + " (it grew while being read)");
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The file as text (UTF-8, a byte order mark dropped); bounded as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long limit)
    {
        var bytes = ReadAllBytes(path, limit);
        var span = bytes.AsSpan();
        if (span.StartsWith(System.Text.Encoding.UTF8.Preamble)) span = span[System.Text.Encoding.UTF8.Preamble.Length..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    static string TooLarge(long length, long limit) =>
        $"it is {Size(length)}, far larger than any such file the game writes (at most {Size(limit)} is read)";

    static string Size(long bytes) => bytes >= 1L << 30
        ? (bytes / (double)(1L << 30)).ToString("0.#", CultureInfo.InvariantCulture) + " GB"
        : (bytes / (double)(1L << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";

    /// <summary>
    /// The element as a node; inside an object a key written twice keeps its last value, and each such key's path is
    /// added to <paramref name="repeated"/> (the reader says which, and whether it keeps the earlier value). A key that
    /// is no text is read as written (see <see cref="NameOf"/>).
    /// </summary>
    public static System.Text.Json.Nodes.JsonNode? ToNode(JsonElement e, List<string>? repeated = null, string at = "", List<string>? unreadable = null)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new System.Text.Json.Nodes.JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    string name = NameOf(p, unreadable);
                    string path = at.Length == 0 ? name : $"{at}.{name}";
                    if (o.ContainsKey(name)) repeated?.Add(path);
                    o[name] = ToNode(p.Value, repeated, path, unreadable);
                }
                return o;
            case JsonValueKind.Array:
                var a = new System.Text.Json.Nodes.JsonArray();
                int i = 0;
                foreach (var item in e.EnumerateArray()) a.Add(ToNode(item, repeated, $"{at}[{i++}]", unreadable));
                return a;
            case JsonValueKind.Null:
                return null;
            default:
                return System.Text.Json.Nodes.JsonValue.Create(e.Clone());
        }
    }

    /// <summary>
    /// A key's name; one that is no text (a lone surrogate escaped in it) is taken as it is written in the file,
    /// escapes and all, and added to <paramref name="unreadable"/>: its value is kept under a name any writer takes.
    /// </summary>
    public static string NameOf(JsonProperty p, List<string>? unreadable)
    {
        try { return p.Name; }
        catch (InvalidOperationException)
        {
            var raw = p.ToString();
            int end = 1;
            while (end < raw.Length && raw[end] != '"') end += raw[end] == '\\' ? 2 : 1;
            var name = raw[1..Math.Min(end, raw.Length)];
            unreadable?.Add(name);
            return name;
        }
    }

    /// <summary>
    /// What makes <paramref name="e"/> unfit to be used as it stands, anywhere inside it: a key an object repeats, or a
    /// key or text that is no text (a lone surrogate escaped in it), said with its path ("player.sound"); null when none.
    /// With <paramref name="repeats"/> false a repeated key is not a flaw (the reader keeps the last value).
    /// </summary>
    public static string? Flaw(JsonElement e, bool repeats = true, string at = "")
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return $"holds a key that is not valid text{(at.Length == 0 ? "" : $" in \"{at}\"")}"; }
                    string path = at.Length == 0 ? name : $"{at}.{name}";
                    if (!seen.Add(name) && repeats) return $"holds the key \"{path}\" more than once";
                    if (Flaw(p.Value, repeats, path) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (Flaw(item, repeats, $"{at}[{i++}]") is { } inner) return inner;
                return null;
            case JsonValueKind.String:
                try { e.GetString(); return null; }
                catch (InvalidOperationException) { return $"holds a text that is not valid in \"{at}\""; }
            default:
                return null;
        }
    }
}
