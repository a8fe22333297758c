using System.Text.Json;

namespace CardRunner.Platform;

public sealed partial class AssetStore
{
    /// <summary>The table of nine-slice borders: picture path to its border in texture pixels.</summary>
    public const string SlicesFile = "ui/slices.json";

    Dictionary<string, float>? _slices;

    /// <summary>
    /// The border a picture keeps unscaled when drawn sliced, from <see cref="SlicesFile"/>; 0 for a picture not
    /// listed. A damaged table is one error line naming the file and what is wrong, and no borders.
    /// </summary>
    public float SliceBorderOf(string relativePath)
    {
        lock (_lock)
        {
            _slices ??= ReadSlices();
            return _slices.TryGetValue(Key(relativePath), out var b) ? b : 0f;
        }
    }

    Dictionary<string, float> ReadSlices()
    {
        var table = new Dictionary<string, float>(StringComparer.Ordinal);
        if (!Exists(SlicesFile) || !TryReadText(SlicesFile, out var json)) return table;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("it must be an object of picture paths and border widths");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetSingle(out var border) || border < 0 || !float.IsFinite(border))
                {
                    _log.Error($"Asset file \"{SlicesFile}\": the border of \"{entry.Name}\" must be a number of pixels, 0 or more; it is drawn unsliced");
                    continue;
                }
                table[Key(entry.Name)] = border;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _log.Error($"Asset file \"{SlicesFile}\" could not be read: {e.Message}; pictures are drawn without slice borders");
            table.Clear();
        }
        return table;
    }
}
