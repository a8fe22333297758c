using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>The key-value save store: ints, bools, floats, lists of int or float, lists of plain records.</summary>
public interface ISaveStore
{
    bool HasKey(string key);
    /// <summary>Loads a key; a missing key or a value of the wrong type is an error line and the type's default.</summary>
    T Load<T>(string key);
    /// <summary>Loads a key, or the default when it is missing (a value of the wrong type is also an error line).</summary>
    T Load<T>(string key, T defaultValue);
    /// <summary>Writes the whole value under its key and persists at once.</summary>
    void Save<T>(string key, T value);
    void DeleteKey(string key);
    /// <summary>Writes pending changes out; the frame loop calls it at the end of every frame.</summary>
    void Commit();
    /// <summary>
    /// Writes every pending change now and returns once it has landed or failed (and been reported): a scene load
    /// calls it before the old scene goes, so what the new scene shows is on the disk.
    /// </summary>
    void Flush() => Commit();
    /// <summary>Copies a stored value to "&lt;key&gt;.damaged" before a repair overwrites it; returns the copy's key ("" when missing).</summary>
    string KeepAside(string key);
    IReadOnlyList<string> Keys { get; }
    /// <summary>The raw value under a key (for reports); null when missing.</summary>
    JsonNode? Raw(string key);
}
