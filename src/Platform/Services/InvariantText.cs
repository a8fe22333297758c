using System.Globalization;
using System.Runtime.CompilerServices;

namespace CardRunner.Platform;

/// <summary>
/// Builds an interpolated string with the invariant culture, whatever the machine's culture is:
/// log lines and data-file messages read "7.5" and "2026-01-31" on every machine.
/// </summary>
[InterpolatedStringHandler]
public ref struct InvariantText
{
    DefaultInterpolatedStringHandler _inner;

    public InvariantText(int literalLength, int formattedCount) =>
        _inner = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    public string ToStringAndClear() => _inner.ToStringAndClear();

    /// <summary>The text of <paramref name="text"/>, formatted with the invariant culture.</summary>
    public static string Format(ref InvariantText text) => text.ToStringAndClear();
}
