/*
 * Builds JSON text straight into a StringBuilder, so that a value Utf8JsonWriter refuses can still
 * be kept as text. Write walks the node tree recursively and sends names and in-memory strings
 * through Text, which adds the quotes, to Chars, which escapes. Escaped shares Chars but turns the
 * JSON escapes off, so its result is a plain string, not a JSON literal. No state outlives a call;
 * the builder is handed down and only appended to.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>JSON text for any value, the writer's limits aside: a lone surrogate becomes its \u escape, and no length is too long.</summary>
internal static class LooseJson
{
    public static string Of(JsonNode? node)
    {
        var sb = new System.Text.StringBuilder();
        Write(sb, node);
        return sb.ToString();
    }

    /// <summary>A text with each lone surrogate written out as "\uXXXX" (a name every writer takes).</summary>
    public static string Escaped(string text)
    {
        // Text with nothing to escape comes back as the same instance, with no builder made.
        if (!HasLoneSurrogate(text)) return text;
        var sb = new System.Text.StringBuilder();
        Chars(sb, text, jsonEscapes: false);
        return sb.ToString();
    }

    static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            // A high half followed by a low half is valid, so both are stepped over; otherwise the
            // low half would count as lone on the next turn.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    static void Write(System.Text.StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var (k, v) in o)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Text(sb, k);
                    sb.Append(':');
                    Write(sb, v);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Write(sb, a[i]);
                }
                sb.Append(']');
                break;
            // As read from the file: its own text, escapes and all (a lone surrogate cannot be read out as a string).
            case JsonValue v when v.TryGetValue<JsonElement>(out var element): sb.Append(element.GetRawText()); break;
            // Strings made in memory have no raw text to copy, so they are escaped here.
            case JsonValue v when v.GetValueKind() == JsonValueKind.String: Text(sb, v.GetValue<string>()); break;
            default: sb.Append(node.ToJsonString()); break;
        }
    }

    static void Text(System.Text.StringBuilder sb, string s)
    {
        sb.Append('"');
        Chars(sb, s, jsonEscapes: true);
        sb.Append('"');
    }

    static void Chars(System.Text.StringBuilder sb, string s, bool jsonEscapes)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Must come before the lone-surrogate test, which would match both halves of a valid
            // pair.
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[++i]); continue; }
            if (char.IsSurrogate(c)) { sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); continue; }
            if (!jsonEscapes) { sb.Append(c); continue; }
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case < ' ': sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
    }
}
