using System.Collections;
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The trade table: both offers and costs, each side's last action, the busy flag, the scam cards and the end of the trade.</summary>
public class TradeManager : Behaviour
{

    /// <summary>The live trade table of the scene, or null.</summary>
    public static TradeManager? Instance => World.Current?.Singles.Get<TradeManager>();

    public CardManager? cardManager;
    public ValueSlider? valueSlider;
    public AnimManager? animationManager;
    public TradeUIManager? tradeUIManager;
    public int PlayerCost;
    public int EnemyCost;

    public int playerCost
    {
        get => PlayerCost;
        set { PlayerCost = value; valueSlider?.UpdateSliderValue(); }
    }

    public int enemyCost
    {
        get => EnemyCost;
        set { EnemyCost = value; valueSlider?.UpdateSliderValue(); }
    }

    public List<TradingCard> PlayerTradingCard = new();
    public List<TradingCard> OpponentTradingCard = new();
    public List<GameObject> EnemyCards = new();
    public GameObject? Table;
    public TradeState playerState = TradeState.Default;
    public TradeState enemyState = TradeState.Default;
    public bool isPlayingAnim;
    public EnemyAI? enemy;
    /// <summary>First the hidden prototype of the player's scam card; the thrown card replaces it.</summary>
    public GameObject? ScamCard;
    public GameObject? EnemyScamCard;
    public GameObject? ThrowPoint;
    public GameObject? GroundPoint;
    public bool isPlayerScam;
    public bool isEnemyScam;
    public GameObject? EndingUI;
    public int StageNum;
    public int isTradeUI;

    /// <summary>True once the trade is decided (a refusal by either side, or the end of a deal); the player's input stays blocked from then on.</summary>
    public bool IsTradeOver { get; private set; }

    /// <summary>True while the scam poll waits for its rewarded ad; the star tabs wait too, since hiding the panel would stop the poll.</summary>
    public bool IsScamPending { get; private set; }

    bool _isDenied;
    bool _endStarted;
    bool _playerScamThrown;

    protected override void Awake()
    {
        Time.targetFrameRate = 60;
        if (!Singles.ClaimOrDestroy(this)) return;
        LoadCards();
        isTradeUI = 1;
        Save.Save(SaveKeys.IsTradeUI, 1);
        // The game scene writes this key on its first run, and the trade is only reached from there.
        StageNum = Save.Load<int>(SaveKeys.StageNum);
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
    }

    void LoadCards()
    {
        var cm = cardManager!;
        if (Save.HasKey(SaveKeys.CardDB))
        {
            // Whatever the repair changes is kept aside in the store first, so the settlement may be saved.
            var repair = new CardListRepair(Save, Log);
            var loaded = repair.LoadCardDBs(cm.cardDBs);
            if (loaded != null) cm.cardDBs = loaded;
            else Log.Error("\"CardDB\" in the save store could not be read; the trade uses the scene's cards");

            if (Save.HasKey(SaveKeys.OpponentCardDB))
            {
                var loadedOpp = repair.LoadOpponentCardDBs(cm.opponentCardDBs);
                if (loadedOpp != null) cm.opponentCardDBs = loadedOpp;
                else Log.Error("\"OpponentCardDB\" in the save store could not be read; the trade uses the scene's cards");
            }
            else
            {
                Save.Save(SaveKeys.OpponentCardDB, cm.opponentCardDBs);
            }
        }
        else
        {
            Save.Save(SaveKeys.CardDB, cm.cardDBs);
            Save.Save(SaveKeys.OpponentCardDB, cm.opponentCardDBs);
        }
        CardListRepair.GrowLevelLists(cm.cardDBs);
    }

    protected override void Start()
    {
        // A second table removed in Awake still gets here before it is gone; it must not start a turn on the live trade.
        if (Singles.Get<TradeManager>() != this) return;
        isPlayingAnim = true;
        OpponentTradingCard.Clear();
        EnemyCards.Clear();
        if (enemy != null) StartCoroutine(enemy.Idle());
    }

    /// <summary>Lets the player act again at the end of a turn, unless the trade is already decided.</summary>
    public void ReleaseInput()
    {
        if (!IsTradeOver) isPlayingAnim = false;
    }

    /// <summary>A refusal by either side: the trade ends without exchange.</summary>
    public void MarkDenied()
    {
        _isDenied = true;
        IsTradeOver = true;
        isPlayingAnim = true;
    }

    public void Deny(Animator? buttonAnimator)
    {
        if (!isPlayingAnim)
        {
            playerState = TradeState.Deny;
            animationManager?.PlayerButtonPush(buttonAnimator);
            MarkDenied();
            StartCoroutine(StartDeny());
        }
        isPlayingAnim = true;
        Log.Info("Deny");
    }

    public void Nego(Animator? buttonAnimator)
    {
        if (!isPlayingAnim)
        {
            isPlayingAnim = true;
            playerState = TradeState.Negotiate;
            animationManager?.PlayerButtonPush(buttonAnimator);
            if (enemy != null) StartCoroutine(enemy.Idle());
        }
        isPlayingAnim = true;
        Log.Info("Nego");
    }

    public void Deal(Animator? buttonAnimator)
    {
        if (!isPlayingAnim)
        {
            isPlayingAnim = true;
            playerState = TradeState.Deal;
            animationManager?.PlayerButtonPush(buttonAnimator);
            if (enemyState == TradeState.Deal)
                Log.Info("End"); // the button reset a second later starts the end of the trade
            else if (enemy != null)
                StartCoroutine(enemy.Idle());
        }
        isPlayingAnim = true;
        Log.Info("Deal");
    }

    IEnumerator StartDeny()
    {
        yield return new WaitForSecondsRealtime(1.5f);
        ShowRefusalPanel();
    }

    /// <summary>Opens the end screen used after a refusal.</summary>
    public void ShowRefusalPanel()
    {
        var panel = UIManager.Instance?.tradeEndingUI;
        if (panel != null) panel.SetActive(true);
        else Log.Error("The trade scene has no end screen for a refusal");
    }

    /// <summary>The end of a deal: table turn, scam reveals, settlement, save, result panel. Runs once per trade.</summary>
    public IEnumerator EndOfTrade()
    {
        // Two paths can start it (the opponent's deal and the button reset); the exchange happens once, and never after a refusal.
        if (_endStarted || _isDenied) yield break;
        _endStarted = true;
        IsTradeOver = true;
        isPlayingAnim = true;

        var table = Table!.transform;
        while (true)
        {
            if (table.eulerAngles.Y > 180f)
            {
                table.rotation = Rotation.Euler(0f, 180f, 0f);
                break;
            }
            table.Rotate(0f, Time.deltaTime * 180f, 0f);
            yield return new WaitForFixedUpdate();
        }

        if (isPlayerScam && _playerScamThrown && ScamCard != null)
        {
            yield return MoveAndRotateCard(ScamCard, new Vector3(0f, -23.55f, 4f), 0.3f, 180f);
            yield return new WaitForSecondsRealtime(1f);
            if (enemy != null) yield return enemy.ShowEmojis(enemy.AngryEmoji, 0.2f);
            ApplyPhysicsToCard(ScamCard, (ThrowPoint!.transform.position - ScamCard.transform.position) * 0.5f, false);
            yield return new WaitForSecondsRealtime(1f);
        }

        if (isEnemyScam && EnemyScamCard != null)
        {
            yield return MoveAndRotateCard(EnemyScamCard, new Vector3(0f, -14.21f, -5.83f), 0.3f, 180f);
            yield return new WaitForSecondsRealtime(1f);
            ApplyPhysicsToCard(EnemyScamCard, new Vector3(10f, 10f, 10f), false);
            yield return new WaitForSecondsRealtime(2f);
        }

        Settle();

        yield return new WaitForSecondsRealtime(1f);
        if (EndingUI != null) EndingUI.SetActive(true);
    }

    void Settle()
    {
        SoundBoard.Play(World, SoundBoard.Cue.Deal);
        var cm = cardManager!;
        var push = ThrowPoint!.transform.position - GroundPoint!.transform.position;
        for (int i = 0; i < EnemyCards.Count; i++)
        {
            EnemyCards[i].GetComponent<Rigidbody>()?.AddForce(push, ForceMode.VelocityChange);
            var card = OpponentTradingCard[i];
            var amounts = card.isSpecial ? cm.opponentCardDBs[card.id].currentCardAmount : cm.cardDBs[card.id].currentCardAmount;
            SavedCounter.AddCopy(amounts, card.star, Log);
        }
        Save.Save(SaveKeys.CardDB, cm.cardDBs);
        Save.Save(SaveKeys.OpponentCardDB, cm.opponentCardDBs);
    }

    IEnumerator MoveAndRotateCard(GameObject card, Vector3 targetPosition, float moveSpeed, float rotateSpeed)
    {
        var t = card.transform;
        t.SetParent(null, true);
        var body = card.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;

        float m = Mathf.Clamp(moveSpeed, 0f, 1f);
        while (Vector3.Distance(t.position, targetPosition) > 0.5f)
        {
            t.position += m * (targetPosition - t.position);
            yield return new WaitForFixedUpdate();
        }

        // Stops when the angle about X falls through 270; a full turn at most, so an odd pose cannot spin forever.
        float turned = 0f;
        while (true)
        {
            float previous = t.eulerAngles.X;
            float step = Time.deltaTime * rotateSpeed;
            t.rotation = Rotation.AngleAxis(-step, Rotation.Forward) * t.rotation;
            turned += step;
            yield return new WaitForFixedUpdate();
            if (previous > 270f && t.eulerAngles.X <= 270f) break;
            if (turned >= 360f) break;
        }
    }

    static void ApplyPhysicsToCard(GameObject card, Vector3 force, bool isKinematic)
    {
        var body = card.GetComponent<Rigidbody>();
        if (body == null) return;
        body.isKinematic = isKinematic;
        body.AddForce(force, ForceMode.Impulse);
    }

    /// <summary>Waits for the rewarded ad, then throws the player's scam card.</summary>
    public IEnumerator ThrowScam()
    {
        IsScamPending = true;
        do
        {
            yield return new WaitForSecondsRealtime(0.3f);
        } while (Time.timeScale != 1f);
        IsScamPending = false;

        var ads = ADMob.Instance;
        if (ads == null || !ads.isWatched)
        {
            isPlayerScam = false;
            yield break;
        }

        isPlayingAnim = true;
        var cm = cardManager!;
        var card = Instantiate(ScamCard!);
        card.SetActive(true);
        ScamCard = card;

        int pictureGirl, costGirl;
        if (StageNum <= 1)
        {
            pictureGirl = 0;
            costGirl = 0;
        }
        else if (StageNum <= 9)
        {
            // Stages beyond the number of special girls draw among the girls there are.
            pictureGirl = costGirl = Random.Range(0, Math.Min(StageNum, cm.specialGirlTextures.Count));
        }
        else
        {
            pictureGirl = Random.Range(0, cm.specialGirlTextures.Count);
            costGirl = 1;
        }

        TableCardLook.SetPicture(card, cm.specialGirlTextures[pictureGirl].levelCardTexs[2]);
        var trading = new TradingCard(true, 1, 3, cm.opponentCardDBs[costGirl].currentCardPower[3]);
        TableCardLook.SetFrame(card, cm.frameTexture[2]);

        PlayerTradingCard.Add(trading);
        PlayerCost += trading.cost;
        valueSlider?.UpdateSliderValue();

        var from = ThrowPoint!.transform.position;
        card.transform.position = from;
        float x = Random.Range(-5f, 5f);
        float z = Random.Range(-1f, 1f);
        card.GetComponent<Rigidbody>()?.AddForce(GroundPoint!.transform.position - from + new Vector3(x, 0f, z), ForceMode.VelocityChange);
        card.transform.SetParent(Table!.transform, true);
        _playerScamThrown = true;

        if (enemy != null) StartCoroutine(enemy.Idle());
        ads.isWatched = false;
    }

    /// <summary>Back to the running stages.</summary>
    public void GoRun()
    {
        Scenes.LoadScene(SceneNames.Game);
    }
}
