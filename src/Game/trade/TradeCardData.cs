
namespace CardRunner.Game;

/// <summary>Checks that saved card lists can be indexed the way the trade indexes them.</summary>
public static class TradeCardData
{
    public const int Levels = 4;

    /// <summary>Null when the list fits the scene's girls, else what is wrong with it.</summary>
    public static string? CheckCardDBs(List<CardDB>? list, int expectedCount)
    {
        if (list == null || list.Count == 0) return "it holds no girls";
        if (list.Count != expectedCount) return $"it holds {list.Count} girls where the game has {expectedCount}";
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null) return $"girl {i} is empty";
            // Saves of the earlier form hold three levels; they are grown to four.
            if (r.currentCardPower == null || r.currentCardPower.Count < Levels - 1 || r.currentCardPower.Count > Levels)
                return $"girl {i} has {r.currentCardPower?.Count ?? 0} trade values where {Levels} are expected";
            if (r.currentCardAmount == null || r.currentCardAmount.Count != r.currentCardPower.Count)
                return $"girl {i} has {r.currentCardAmount?.Count ?? 0} card counts where {r.currentCardPower.Count} are expected";
        }
        return null;
    }

    public static string? CheckOpponentCardDBs(List<OpponentCardDB>? list, int expectedCount)
    {
        if (list == null || list.Count == 0) return "it holds no special girls";
        if (list.Count != expectedCount) return $"it holds {list.Count} special girls where the game has {expectedCount}";
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null) return $"special girl {i} is empty";
            if (r.currentCardPower == null || r.currentCardPower.Count != Levels)
                return $"special girl {i} has {r.currentCardPower?.Count ?? 0} trade values where {Levels} are expected";
            if (r.currentCardAmount == null || r.currentCardAmount.Count != Levels)
                return $"special girl {i} has {r.currentCardAmount?.Count ?? 0} card counts where {Levels} are expected";
        }
        return null;
    }

    /// <summary>Brings three-level records to four the way the game scene does (value 10, no copies).</summary>
    public static void GrowLevelLists(List<CardDB> list)
    {
        foreach (var r in list)
        {
            while (r.currentCardPower.Count < Levels) r.currentCardPower.Add(10);
            while (r.currentCardAmount.Count < Levels) r.currentCardAmount.Add(0);
        }
    }
}
