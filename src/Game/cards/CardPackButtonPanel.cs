using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Opened after the hub's free card pack ad: hands over to the pack panel, marking the pack as the hub's.</summary>
public class CardPackButtonPanel : Behaviour
{
    public GameObject? GatchaCanvas;

    protected override void OnEnable()
    {
        if (GatchaCanvas == null)
        {
            Log.Error("CardPackButtonPanel: no pack panel is set, the free pack cannot open");
            return;
        }
        var gacha = GatchaCanvas.GetComponent<GachaScript>();
        if (gacha != null) gacha._isCardPackButton = true;
        GatchaCanvas.SetActive(true);
        UIManager.Instance?.canvas?.SetActive(false);
        // Its work is done: left shown inside the hidden hub, every later return of the hub (a result screen's
        // retry with no ad, for one) would open another free pack over the screen the player is on.
        gameObject.SetActive(false);
    }
}
