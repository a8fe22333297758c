using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The built-in player of a trade (--autoplay): offers a card or two, presses Deal, answers the opponent's Nego
/// with another card while it has one, and leaves through whichever result panel opens.
/// </summary>
public class TradeAutoplayer : Behaviour
{
    public TradeManager? tradeManager;
    /// <summary>Real seconds between two presses, so the trade can be watched.</summary>
    public float thinkSeconds = 0.7f;

    /// <summary>Real seconds the result panel stays before the autoplayer leaves it.</summary>
    public float resultSeconds = 2f;

    float _wait = 1f;
    float _resultShownFor;
    int _offered;
    bool _left;

    /// <summary>One card on even stages, two on odd ones: both paths get played without drawing from the game's random source.</summary>
    int Target => tradeManager == null ? 1 : 1 + Math.Abs(tradeManager.StageNum) % 2;

    protected override void Update()
    {
        var tm = tradeManager;
        if (tm == null || _left) return;
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = thinkSeconds;

        if (World.Find("GoRunButton") != null)
        {
            // Let the result be seen before leaving.
            if ((_resultShownFor += thinkSeconds) < resultSeconds) return;
            _left = PressActive("GoRunButton");
            return;
        }
        if (tm.isPlayingAnim || tm.IsTradeOver || Time.timeScale == 0f) return;

        if (_offered < Target || tm.enemyState == TradeState.Negotiate)
        {
            var offer = OfferOneCard(tm);
            if (offer == Offer.Thrown) _offered++;
            if (offer != Offer.NoneLeft) return;
        }
        PressActive("DealButton");
    }

    enum Offer { Thrown, SwitchedTab, NoneLeft }

    Offer OfferOneCard(TradeManager tm)
    {
        var tabs = tm.tradeUIManager;
        if (tabs == null) return Offer.NoneLeft;
        GameObject?[] panels = [tabs.OneStarScroll, tabs.TwoStarScroll, tabs.ThreeStarScroll, tabs.EpicScroll];
        for (int star = 0; star < panels.Length; star++)
        {
            var panel = panels[star];
            if (panel == null || !HasCards(tm, star)) continue;
            if (!panel.activeInHierarchy)
            {
                // Switch tabs first; the card is pressed on the next think.
                return PressActive(TradeSceneUI.TabNames[star]) ? Offer.SwitchedTab : Offer.NoneLeft;
            }
            var contents = panel.GetComponent<TradePlayerScroll>()?.Contents;
            if (contents == null) return Offer.NoneLeft;
            foreach (var child in contents.transform.Children)
            {
                var b = child.gameObject.GetComponent<Button>();
                if (b != null && b.IsInteractable() && b.Press()) return Offer.Thrown;
            }
            return Offer.NoneLeft;
        }
        return Offer.NoneLeft;
    }

    static bool HasCards(TradeManager tm, int star)
    {
        var cm = tm.cardManager;
        if (cm == null) return false;
        return cm.cardDBs.Any(c => c.currentCardAmount[star] > 0) || cm.opponentCardDBs.Any(c => c.currentCardAmount[star] > 0);
    }

    bool PressActive(string name)
    {
        var go = World.Find(name);
        var b = go?.GetComponent<Button>();
        return b != null && b.Press();
    }
}
