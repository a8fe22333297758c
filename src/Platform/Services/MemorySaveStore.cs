using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>A store that lives only in memory (tests, throwaway runs).</summary>
public sealed class MemorySaveStore : JsonSaveStore
{
    public MemorySaveStore(GameLog? log = null) : base(log ?? new GameLog()) { }

    /// <summary>A store that starts as a copy of <paramref name="values"/> (<see cref="JsonSaveStore.ToJson"/> of another).</summary>
    public MemorySaveStore(JsonObject values, GameLog? log = null) : this(log)
    {
        foreach (var p in Replace(values)) Log.Error($"Save: {p}");
    }

    protected override void Persist() => WriteLanded(Taken());

    protected override bool PersistNow(bool last)
    {
        Persist();
        return true;
    }
}
