using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>References of a slot's lock panel; nothing unlocks a slot yet, so no behaviour hangs on them.</summary>
public sealed class SlotUI : Behaviour
{
    public Text? costText;
    public Button? unlockButton;
    public GameObject? cost;
    public GameObject? adIcon;
    public GameObject? openButton;
    public GameObject? lockPanelParent;
}
