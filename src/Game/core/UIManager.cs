/*
 * Registers itself in Awake as the world's single instance, so other code reaches the hub's
 * objects through Instance: TapToStart hides canvas, LevelBar watches GachaCanvas. Start then
 * reads the stage from GameManager and sets the buttons once; a stage change after that does not
 * touch them.
 */
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Holds the hub's screen objects and unlocks the hub buttons stage by stage.</summary>
public class UIManager : Behaviour
{
    public GameObject? CollectionButton;
    public GameObject? EpicCollectionButton;
    public GameObject? EngindUI;
    public GameObject? canvas;
    public GameObject? TradeButton;
    public GameObject? EndingUITwo;
    public GameObject? GachaCanvas;
    public GameObject? RewardPanel;
    public GameObject? CardPackButton;
    public GameObject? CardPackButtonPannel;
    public GameObject? tradeEndingUI;
    public GameObject? favorBtn;


    public static UIManager? Instance => World.Current?.Singles.Get<UIManager>();

    protected override void Awake()
    {
        Time.targetFrameRate = 60;
        Singles.ClaimOrDestroy(this);
    }

    protected override void OnDestroy() => Singles.Release(this);

    protected override void Start()
    {
        if (Scenes.ActiveSceneName != SceneNames.Game) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        ApplyButtonRules(gm.StageNum, gm.isTradeUI);
    }

    /// <summary>The hub buttons unlock one by one over the first stages; later stages keep the scene's state.</summary>
    void ApplyButtonRules(int stage, int tradeUI)
    {
        // Stages count from 0 here, so case 0 is the one StageText shows as "Stage 1". Apart from
        // CardPackButton at stage 3, no case switches a button on; the rest rely on being active
        // in the scene.
        switch (stage)
        {
            case 0:
                Hide(CollectionButton, EpicCollectionButton, CardPackButton, TradeButton, favorBtn);
                break;
            // Must stand before the plain case 1, which would otherwise match first. With tradeUI
            // at 1 the trade button is hidden too; at 0 it keeps the scene's state.
            case 1 when tradeUI == 1:
                Hide(CardPackButton, favorBtn, TradeButton);
                break;
            case 1:
            case 2:
                Hide(CardPackButton, favorBtn);
                break;
            case 3:
                CardPackButton?.SetActive(true);
                break;
        }
    }

    static void Hide(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    public void StartTrade() => Scenes.LoadScene(SceneNames.Trade);
}
