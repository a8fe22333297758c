using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Manager of the game scene: progress loading, the carried card, the evolution rule, gems and stage switches.</summary>
public class GameManager : Behaviour
{
    public const int PointsPerLevel = 20;
    /// <summary>Highest level the evolution points reach; level 3 comes only from a reward gate.</summary>
    public const int MaxEvolutionLevel = 2;

    public int gemCount;
    public int StageNum;
    public CardManager cardManager = null!;
    public Player player = null!;
    public int TmpStageNum;
    public int imageNum;
    public int isTradeUI;
    public int gems;
    public GameObject? CurrentMap;
    public SplineComputer? spline;
    public bool isBig;
    public bool isActualImage;
    public bool isReviewShowed;
    public bool isCardPackOpened;
    /// <summary>The stage's result has been continued; it lives for one load of the scene.</summary>
    internal bool resultContinued;
    /// <summary>The stage's result has brought up the card pack bar (from its Continue); it lives for one load of the scene.</summary>
    internal bool packProgressShown;

    // False when "CardDB" could not be read and the scene's cards stand in for it.
    bool _cardsFromSave = true;

    public static GameManager? Instance => World.Current?.Singles.Get<GameManager>();

    protected override void Awake()
    {
        Time.targetFrameRate = 60;
        Singles.ClaimOrDestroy(this);

        if (Save.HasKey(SaveKeys.StageNum))
        {
            StageNum = LoadStage(SaveKeys.StageNum);
            LoadCards();
            if (Save.HasKey(SaveKeys.TmpStageNum)) TmpStageNum = LoadStage(SaveKeys.TmpStageNum);
        }
        else
        {
            Save.Save(SaveKeys.StageNum, StageNum);
            Save.Save(SaveKeys.CardDB, cardManager.cardDBs);
            Save.Save(SaveKeys.OpponentCardDB, cardManager.opponentCardDBs);
        }

        if (Save.HasKey(SaveKeys.IsTradeUI)) isTradeUI = Save.Load<int>(SaveKeys.IsTradeUI);
        else Save.Save(SaveKeys.IsTradeUI, 0);

        if (Save.HasKey(SaveKeys.Gems)) gems = LoadGems();
        else { gems = 0; Save.Save(SaveKeys.Gems, 0); }

        if (Save.HasKey(SaveKeys.IsReviewShowed)) isReviewShowed = Save.Load(SaveKeys.IsReviewShowed, false);
        else { isReviewShowed = false; Save.Save(SaveKeys.IsReviewShowed, false); }

        // A picked stage is played without touching the player's own progress under "StageNum".
        if (TmpStageNum != 0) StageNum = TmpStageNum;

        GrowOldCardRecords();
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
    }

    int LoadStage(string key)
    {
        int v = Save.Load<int>(key);
        if (v >= 0) return v;
        // The next Continue writes over the key, so the saved value is kept aside first.
        var aside = Save.KeepAside(key);
        Log.Error($"Save key \"{key}\" holds the stage {v}, below 0; stage 0 is played and the saved value is kept under \"{aside}\"");
        return 0;
    }

    // A damaged card list must neither crash the scene nor be written back over the good parts.
    void LoadCards()
    {
        var repair = new CardListRepair(Save, Log);
        var cards = repair.LoadCardDBs(cardManager.cardDBs);
        _cardsFromSave = cards != null;
        if (cards != null) cardManager.cardDBs = cards;
        else Log.Error($"Save key \"{SaveKeys.CardDB}\" {(Save.HasKey(SaveKeys.CardDB) ? "could not be read" : "is missing")}; the scene's cards are used");
        var specials = repair.LoadOpponentCardDBs(cardManager.opponentCardDBs);
        if (specials != null) cardManager.opponentCardDBs = specials;
        ClampLevelsToRecordLength();
    }

    // A 3-level record left beside 4-level ones is not grown, so a level above its last entry
    // would index past its lists at the finish; the copies are kept and the level is played lower.
    void ClampLevelsToRecordLength()
    {
        var dbs = cardManager.cardDBs;
        for (int i = 0; i < dbs.Count; i++)
        {
            int last = Math.Min(dbs[i].currentCardAmount.Count, dbs[i].currentCardPower.Count) - 1;
            if (dbs[i].currentCardLevel <= last) continue;
            Log.Error($"Save key \"{SaveKeys.CardDB}\": entry {i} is at level {dbs[i].currentCardLevel} but has only {last + 1} levels; level {last} is played");
            dbs[i].currentCardLevel = last;
        }
    }

    void GrowOldCardRecords()
    {
        var dbs = cardManager.cardDBs;
        if (dbs.Count == 0 || dbs[0].currentCardPower.Count != 3) return;
        foreach (var db in dbs)
        {
            if (db.currentCardPower.Count == 3) db.currentCardPower.Add(10);
            if (db.currentCardAmount.Count == 3) db.currentCardAmount.Add(0);
        }
        // Stand-in scene cards must not overwrite an unreadable save before the player has earned anything.
        if (_cardsFromSave) Save.Save(SaveKeys.CardDB, dbs);
    }

    protected override void Start()
    {
        int n = cardManager.girlTextures.Count;
        imageNum = StageNum < n ? StageNum : StageNum % n;
        RefreshCardDisplay();
        StartCoroutine(StartAfterLoadCou());
        if (Save.HasKey(SaveKeys.IsCardPackOpened))
        {
            isCardPackOpened = Save.Load(SaveKeys.IsCardPackOpened, false);
            if (isCardPackOpened) SetCardPackButton(false);
            else if (StageNum >= 3) SetCardPackButton(true);
        }
    }

    /// <summary>Shows the carried card at its current level on the runner.</summary>
    public void RefreshCardDisplay()
    {
        var display = player != null ? player.GetComponentInChildren<CardDisplay>(true) : null;
        display?.Show(cardManager, imageNum, cardManager.cardDBs[imageNum].currentCardLevel);
    }

    static void SetCardPackButton(bool shown)
    {
        var button = UIManager.Instance?.CardPackButton;
        button?.SetActive(shown);
    }

    public void StartNewStage()
    {
        // The stage the log names is on the disk first: a kill right after the line never replays a finished stage.
        Save.Flush();
        Log.Info("Stage : " + StageNum);
        Scenes.LoadScene(SceneNames.Game);
    }

    public void StartAfterLoad() => StartCoroutine(StartAfterLoadCou());

    public IEnumerator StartAfterLoadCou()
    {
        yield return new WaitForEndOfFrame();
        UIManager.Instance?.canvas?.SetActive(true);
        if (isCardPackOpened) SetCardPackButton(false);
        else if (StageNum >= 3) SetCardPackButton(true);
    }

    /// <summary>The hub's free card pack: watch a rewarded ad, then the pack panel opens.</summary>
    public void CardPackButton()
    {
        var ads = ADMob.Instance;
        if (ads == null || !ads.IsRewardedAdLoaded(0))
        {
            if (ads != null) StartCoroutine(ads.FadeOutRoutine());
            else Log.Error("CardPackButton: no ad manager is running, the free card pack cannot be offered");
            return;
        }
        ads.IsRewardCardPack = true;
        ads.ShowRewardedAd(0);
        Time.timeScale = 0f;
        isCardPackPending = true;
        StartCoroutine(CardPack());
    }

    /// <summary>The free card pack's ad is being watched or its reward not yet handed out; the run waits for it.</summary>
    public bool isCardPackPending { get; private set; }

    IEnumerator CardPack()
    {
        do yield return new WaitForSecondsRealtime(0.3f);
        while (Time.timeScale != 1f);
        isCardPackPending = false;
        var ads = ADMob.Instance;
        if (ads == null || !ads.isWatched) yield break;
        var ui = UIManager.Instance;
        ui?.CardPackButtonPannel?.SetActive(true);
        ui?.CardPackButton?.SetActive(false);
        isCardPackOpened = true;
        Save.Save(SaveKeys.IsCardPackOpened, true);
        ads.isWatched = false;
    }

    /// <summary>Waits up to 5 s for the app-open ad; when none becomes showable the hub comes up on its own.</summary>
    public IEnumerator StartOpeningAD()
    {
        float timer = 0f;
        while (timer < 5f)
        {
            timer += Time.fixedDeltaTime;
            if (ADMob.Instance is { } ads && ads.IsOpenAdLoaded()) break;
            yield return new WaitForFixedUpdate();
        }
        // At exactly 5 s the hub must still come up, or the scene would wait for ever.
        if (timer >= 5f) StartCoroutine(StartAfterLoadCou());
    }

    protected override void FixedUpdate()
    {
        if (isActualImage) return;
        var c = cardManager.cardDBs[imageNum];
        if (gemCount >= PointsPerLevel && c.currentCardLevel < MaxEvolutionLevel)
        {
            gemCount -= PointsPerLevel;
            c.currentCardLevel++;
            RefreshCardDisplay();
            StartCoroutine(EvoEffect());
            return;
        }
        if (gemCount < 0 && c.currentCardLevel > 0)
        {
            gemCount += PointsPerLevel;
            c.currentCardLevel--;
            RefreshCardDisplay();
            StartCoroutine(BadEffect());
        }
    }

    IEnumerator EvoEffect() => LevelEffect(player.upSound, player.evoParticle, playParticle: true);

    IEnumerator BadEffect() => LevelEffect(player.downSound, player.badParticle, playParticle: false);

    // Real-time waits so the effect finishes while an ad holds the game time.
    IEnumerator LevelEffect(AudioClip? sound, ParticleSystem? particle, bool playParticle)
    {
        player.anim?.SetBool("Evolution", true);
        if (player.audio != null)
        {
            player.audio.clip = sound;
            player.audio.Play();
        }
        if (particle != null)
        {
            particle.gameObject.SetActive(true);
            if (playParticle) particle.Play();
        }
        Haptics.LightImpact(World);
        yield return new WaitForSecondsRealtime(0.1f);
        player.anim?.SetBool("Evolution", false);
        yield return new WaitForSecondsRealtime(0.9f);
        particle?.gameObject.SetActive(false);
    }

    int LoadGems()
    {
        int v = Save.Load<int>(SaveKeys.Gems);
        if (v >= 0) return v;
        var aside = Save.KeepAside(SaveKeys.Gems);
        Log.Error($"Save key \"{SaveKeys.Gems}\" holds {v} gems, below 0; the game counts 0 and the saved value is kept under \"{aside}\"");
        return 0;
    }

    public void GainGems(int value)
    {
        gems = SavedCounter.Add(gems, value, Log, "gem count");
        Save.Save(SaveKeys.Gems, gems);
    }

    public void SpendGems(int value)
    {
        gems = SavedCounter.Add(gems, -value, Log, "gem count");
        Save.Save(SaveKeys.Gems, gems);
    }

    public void GoToMerge() => Scenes.LoadScene(SceneNames.Merge);
}
