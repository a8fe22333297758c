using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Reads "CardDB" and "OpponentCardDB" for the game scene and the trade alike and fits them to the scene's girls
/// without losing copies: a list of another length gains the missing girls with no copies, a record with too few
/// or too many levels is padded or trimmed, impossible numbers are mended. Whenever the stored value is changed
/// by a repair, it is kept under "&lt;key&gt;.damaged" first and an error line says what was mended.
/// </summary>
public sealed class CardListRepair
{
    public const int Levels = 4;
    /// <summary>The trade value a level takes when a record lacks it (as the 3-to-4 growth does).</summary>
    public const int MissingPower = 10;

    readonly ISaveStore _save;
    readonly GameLog _log;

    public CardListRepair(ISaveStore save, GameLog log)
    {
        _save = save;
        _log = log;
    }

    /// <summary>
    /// The saved ordinary girls fitted to <paramref name="scene"/>; null when the key holds no list at all (the store
    /// has reported it and kept it aside). Records of 3 levels (the earlier form) are left for the 3-to-4 growth.
    /// </summary>
    public List<CardDB>? LoadCardDBs(List<CardDB> scene) =>
        Load(SaveKeys.CardDB, "girl", scene, r => r.currentCardPower,
            power => new CardDB { currentCardPower = power, currentCardAmount = Fit(null, Levels, null, 0) },
            (r, name, scenePower, mended) =>
            {
                bool earlierForm = r.currentCardPower?.Count == Levels - 1 && r.currentCardAmount?.Count == Levels - 1;
                if (!earlierForm) (r.currentCardPower, r.currentCardAmount) = FitLevels(r.currentCardPower, r.currentCardAmount, scenePower, name, mended);
                MendCopies(r.currentCardAmount, name, mended);
                if (r.currentCardLevel is >= 0 and <= Levels - 1) return;
                mended.Add($"{name} is at level {r.currentCardLevel}, outside 0 to {Levels - 1}, and plays level 0");
                r.currentCardLevel = 0;
            });

    /// <summary>The saved special girls fitted to <paramref name="scene"/>, every record with 4 levels; null when the key holds no list.</summary>
    public List<OpponentCardDB>? LoadOpponentCardDBs(List<OpponentCardDB> scene) =>
        Load(SaveKeys.OpponentCardDB, "special girl", scene, r => r.currentCardPower,
            power => new OpponentCardDB { currentCardPower = power, currentCardAmount = Fit(null, Levels, null, 0) },
            (r, name, scenePower, mended) =>
            {
                (r.currentCardPower, r.currentCardAmount) = FitLevels(r.currentCardPower, r.currentCardAmount, scenePower, name, mended);
                MendCopies(r.currentCardAmount, name, mended);
            });

    List<T>? Load<T>(string key, string who, List<T> scene, Func<T, List<int>> powerOf, Func<List<int>, T> fresh,
        Action<T, string, List<int>, List<string>> mend) where T : class
    {
        var saved = _save.Load<List<T>?>(key, null);
        if (saved == null) return null;
        var mended = new List<string>();
        var result = new List<T>(scene.Count);
        for (int i = 0; i < scene.Count; i++)
        {
            var r = i < saved.Count ? saved[i] : null;
            var scenePower = powerOf(scene[i]);
            if (r == null)
            {
                if (i < saved.Count) mended.Add($"{who} {i} has no record and starts with no copies");
                result.Add(fresh(Fit(null, Levels, scenePower, MissingPower)));
                continue;
            }
            mend(r, $"{who} {i}", scenePower, mended);
            result.Add(r);
        }
        if (saved.Count > scene.Count) mended.Add($"it holds {saved.Count} {who}s where the game has {scene.Count}; the others are left out");
        else if (saved.Count < scene.Count) _log.Info($"Save key \"{key}\" holds {saved.Count} {who}s; {who}s {saved.Count} to {scene.Count - 1} start with no copies");
        Report(key, mended);
        return result;
    }

    static (List<int> power, List<int> amount) FitLevels(List<int>? power, List<int>? amount, List<int> scenePower, string name, List<string> mended)
    {
        int p = power?.Count ?? 0, a = amount?.Count ?? 0;
        if (power != null && amount != null && p == Levels && a == Levels) return (power, amount);
        mended.Add($"{name} has {p} trade values and {a} copy counts, not {Levels}");
        return (Fit(power, Levels, scenePower, MissingPower), Fit(amount, Levels, null, 0));
    }

    /// <summary>Brings three-level records to four (value 10, no copies).</summary>
    public static void GrowLevelLists(List<CardDB> list)
    {
        foreach (var r in list)
        {
            while (r.currentCardPower.Count < Levels) r.currentCardPower.Add(MissingPower);
            while (r.currentCardAmount.Count < Levels) r.currentCardAmount.Add(0);
        }
    }

    // Keeps the first entries (a trimmed one survives in the kept-aside copy) and fills the rest from the scene or the default.
    static List<int> Fit(List<int>? list, int count, List<int>? scene, int fill)
    {
        var result = new List<int>(count);
        for (int l = 0; l < count; l++)
            result.Add(list != null && l < list.Count ? list[l] : scene != null && l < scene.Count ? scene[l] : fill);
        return result;
    }

    static void MendCopies(List<int>? amounts, string who, List<string> mended)
    {
        if (amounts == null) return;
        for (int l = 0; l < amounts.Count; l++)
        {
            if (amounts[l] >= 0) continue;
            mended.Add($"{who} owns {amounts[l]} copies at level {l}, counted as 0");
            amounts[l] = 0;
        }
    }

    void Report(string key, List<string> mended)
    {
        if (mended.Count == 0) return;
        var aside = _save.KeepAside(key);
        _log.Error($"Save key \"{key}\" is mended: {string.Join("; ", mended)}; the stored value is kept under \"{aside}\"");
    }
}
