using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Reads the merge keys so that a damaged value never crashes the board or silently resets it: the stored value is
/// copied aside under "&lt;key&gt;.damaged" before anything overwrites it, and an error line names the key.
/// </summary>
public sealed class MergeSaveGuard
{
    readonly ISaveStore _save;
    readonly GameLog _log;

    public MergeSaveGuard(ISaveStore save, GameLog log)
    {
        _save = save;
        _log = log;
    }

    /// <summary>The int under the key; false when it is missing or damaged (damaged ones are reported and kept aside).</summary>
    public bool TryInt(string key, out int value)
    {
        value = 0;
        if (!_save.HasKey(key)) return false;
        int v = _save.Load(key, int.MinValue);
        if (v == int.MinValue)
        {
            Damaged(key, "it is not a whole number", "the scene's value is used");
            return false;
        }
        value = v;
        return true;
    }

    /// <summary>The stored list, or the scene's list: saved at once when the key is missing, used unsaved when the key is damaged.</summary>
    public List<T> ListOrSeed<T>(string key, List<T> sceneList)
    {
        if (!_save.HasKey(key))
        {
            _save.Save(key, sceneList);
            return sceneList;
        }
        var loaded = _save.Load<List<T>?>(key, null);
        if (loaded == null)
        {
            Damaged(key, "it is not a list of the right kind", "the scene's list is used");
            return sceneList;
        }
        return loaded;
    }

    /// <summary>Fits the loaded lists to the characters and the board; every repair is reported and the stored value kept aside.</summary>
    public void Repair(FavorabilityManager fm)
    {
        int chars = fm.charDataList.Count;
        int grades = fm.favorGradeTargetList.Count;
        int slotCount = fm.slots?.childCount ?? 0;

        Pad(SaveKeys.FavorabilityList, fm.favorabilityList, chars, 0f, "characters");
        for (int i = 0; i < fm.favorabilityList.Count; i++)
        {
            float f = fm.favorabilityList[i];
            if (float.IsFinite(f) && f >= 0f) continue;
            Damaged(SaveKeys.FavorabilityList, $"entry {i} is {f}, favour is 0 or more", "that character starts from 0");
            fm.favorabilityList[i] = 0f;
        }

        Pad(SaveKeys.FavorGradetList, fm.favorGradetList, chars, 0, "characters");
        for (int i = 0; i < fm.favorGradetList.Count; i++)
        {
            int g = fm.favorGradetList[i];
            if (g >= 0 && g < grades) continue;
            int fromFavour = i < fm.favorabilityList.Count ? GradeOf(fm.favorabilityList[i], fm.favorGradeTargetList) : 0;
            Damaged(SaveKeys.FavorGradetList, $"entry {i} is {g}, grades run 0 to {grades - 1}", $"grade {fromFavour} is taken from the favour");
            fm.favorGradetList[i] = fromFavour;
        }

        if (fm.currentCharNo < 0 || fm.currentCharNo >= chars)
        {
            Damaged(SaveKeys.CurrentCharNo, $"it is {fm.currentCharNo}, characters run 0 to {chars - 1}", "the first character is shown");
            fm.currentCharNo = 0;
        }

        var list = fm.slotstatesList;
        if (list.Count < chars)
        {
            Damaged(SaveKeys.SlotstatesList, $"it has {list.Count} boards for {chars} characters", "the missing boards start empty");
            while (list.Count < chars) list.Add(new SlotState());
        }
        var sets = TokenDataManager.Instance.ItemSetList;
        for (int c = 0; c < list.Count; c++)
        {
            list[c] ??= new SlotState();
            list[c].slotStates ??= new List<int>();
            var states = list[c].slotStates;
            if (c < chars && states.Count < slotCount)
            {
                if (states.Count > 0)
                    Damaged(SaveKeys.SlotstatesList, $"board {c} has {states.Count} slots for {slotCount}", "the missing slots start empty");
                while (states.Count < slotCount) states.Add(0);
            }
            int top = c < sets.Count ? sets[c].ItemSet.Count : 0;
            for (int s = 0; s < states.Count; s++)
            {
                if (states[s] >= 0 && states[s] <= top) continue;
                Damaged(SaveKeys.SlotstatesList, $"board {c} slot {s} holds level {states[s]}, items run 1 to {top}", "that slot starts empty");
                states[s] = 0;
            }
        }
    }

    static int GradeOf(float favour, List<float> targets)
    {
        int grade = 0;
        for (int i = 0; i < targets.Count && favour >= targets[i]; i++) grade = i;
        return grade;
    }

    void Pad<T>(string key, List<T> list, int count, T value, string what)
    {
        if (list.Count >= count) return;
        Damaged(key, $"it has {list.Count} entries for {count} {what}", "the missing ones start from the first-visit value");
        while (list.Count < count) list.Add(value);
    }

    void Damaged(string key, string problem, string outcome)
    {
        string aside = KeepAside(key);
        _log.Error($"Merge save key \"{key}\" is damaged: {problem}; {outcome}" +
            (aside.Length > 0 ? $", and the stored value is kept under \"{aside}\"" : ""));
    }

    string KeepAside(string key) => _save.KeepAside(key);
}
