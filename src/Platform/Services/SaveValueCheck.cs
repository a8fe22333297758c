using System.Text.Json;

namespace CardRunner.Platform;

/// <summary>What a stored value's JSON is, for a typed read and for the line that says it is the wrong type.</summary>
internal static class SaveValueCheck
{
    // Json would happily read 1.5 as a float for an int list or "1" for a string; the store is stricter.
    public static void Shape<T>(ReadOnlySpan<byte> json)
    {
        var t = typeof(T);
        var reader = new Utf8JsonReader(json);
        reader.Read();
        var token = reader.TokenType;
        if (t == typeof(int) || t == typeof(long))
        {
            if (token != JsonTokenType.Number || !reader.TryGetInt64(out _) && !IsIntegral(ref reader)) throw new JsonException("not an integer");
        }
        else if (t == typeof(bool))
        {
            if (token is not (JsonTokenType.True or JsonTokenType.False)) throw new JsonException("not a bool");
        }
        else if (t == typeof(float) || t == typeof(double))
        {
            // The store writes NaN and the infinities as their names, and must read them back.
            if (token != JsonTokenType.Number && !(token == JsonTokenType.String && IsNamedNumber(ref reader))) throw new JsonException("not a number");
        }
        else if (t != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
        {
            if (token != JsonTokenType.StartArray) throw new JsonException("not a list");
        }
    }

    static bool IsIntegral(ref Utf8JsonReader reader) => reader.TryGetDouble(out var d) && Math.Floor(d) == d && Math.Abs(d) < 9e15;

    static bool IsNamedNumber(ref Utf8JsonReader reader) =>
        reader.ValueTextEquals("NaN"u8) || reader.ValueTextEquals("Infinity"u8) || reader.ValueTextEquals("-Infinity"u8);

    public static string Describe(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read()) return "an unknown value";
        string text = System.Text.Encoding.UTF8.GetString(json);
        return reader.TokenType switch
        {
            JsonTokenType.Null => "null",
            JsonTokenType.StartArray => "a list",
            JsonTokenType.StartObject => "a record",
            JsonTokenType.Number => $"the number {text}",
            JsonTokenType.String => $"the text {text}",
            JsonTokenType.True or JsonTokenType.False => $"the bool {text}",
            _ => text,
        };
    }
}
