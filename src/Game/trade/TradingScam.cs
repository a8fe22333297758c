using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The scam button: forwards to the offer panel that is shown.</summary>
public class TradingScam : Behaviour
{
    public GameObject? scroll;

    public void CallGenerateScam()
    {
        scroll?.GetComponent<TradePlayerScroll>()?.SpawnScamCard(gameObject);
    }

    public void SetScroll(GameObject selectedScroll) => scroll = selectedScroll;
}
