using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Buys items for gems; a bought item is always level 1 and lands on a random free unlocked slot.</summary>
public sealed class TokenSpawner : Behaviour
{
    public List<Slot> slots = new();

    protected override void Start()
    {
        if (SlotManager.Instance != null) slots = SlotManager.Instance.slots;
    }

    /// <summary>Places a level-1 item on a free slot and saves; false when the board has no free unlocked slot.</summary>
    public static bool GenerateToken()
    {
        var slot = SlotManager.Instance?.FindEmptySlot();
        if (slot?.token == null) return false;
        var token = slot.token;
        token.Level = 1;
        token.tokenData = TokenDataManager.Instance.GetTokenData(1);
        token.UpdateToken();
        token.gameObject.SetActive(true);
        slot.IsOccupied = true;
        token.UpdateToken();
        FavorabilityManager.Instance?.SaveFavorData();
        return true;
    }

    /// <summary>The buy button: one item for the price, only when it can be placed.</summary>
    public void SpawnTokenInRandomSlot()
    {
        var fm = FavorabilityManager.Instance;
        if (fm == null) return;
        int price = TokenDataManager.Instance.spawnCosts[1];
        if (fm.gems < price) return;
        if (!GenerateToken()) return;
        fm.gems = SavedCounter.Add(fm.gems, -price, World.Log, "gem count");
        fm.SaveFavorData();
        fm.SetGemCount();
        fm.SetBtnPrice();
    }
}
