using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The stage card picker: one girl's cards of levels 0 to 2 side by side, with a get button that replays an
/// ordinary girl's played stage for a rewarded ad; on the epic panel, every special girl's level-3 card.
/// </summary>
public class ShowThree : Behaviour
{
    public const int StageAdIndex = 0;

    public List<Image> imgs = new();
    public GameObject? getButton;
    public GameObject? ShowCurrentCard;
    public GameObject? Text;
    public RawImage? img;
    public Sprite? locked;

    static GameManager? Game => GameManager.Instance;
    static CardManager? Cards => GameManager.Instance?.cardManager ?? CardManager.Instance;

    public void UpdateImgs(int index)
    {
        var cards = Cards;
        if (cards == null) return;
        if (Text != null)
        {
            Text.SetActive(true);
            var t = Text.GetComponent<Text>();
            if (t != null) t.text = "Stage" + (index + 1);
        }
        int played = Game?.StageNum ?? 0;
        Action goTo = () => GotoStage(index);
        var amount = cards.cardDBs[index].currentCardAmount;
        for (int level = 0; level < 3 && level < imgs.Count; level++)
        {
            var slot = imgs[level];
            if (amount[level] <= 0)
            {
                Missing(slot);
                if (index < played && getButton != null)
                {
                    getButton.SetActive(true);
                    var b = getButton.GetComponent<Button>();
                    b?.onClick.RemoveAllListeners();
                    b?.onClick.AddListener(goTo);
                }
            }
            else
            {
                Owned(slot, cards.girlTextures[index].levelCardTexs[level]);
                getButton?.SetActive(false);
            }
        }
    }

    public void UpdateOpponentImgs(int index)
    {
        var cards = Cards;
        if (cards == null) return;
        Text?.SetActive(false);
        var amount = cards.opponentCardDBs[index].currentCardAmount;
        for (int level = 0; level < 3 && level < imgs.Count; level++)
        {
            var slot = imgs[level];
            if (amount[level] <= 0)
            {
                Missing(slot);
                getButton?.SetActive(false);
                getButton?.GetComponent<Button>()?.onClick.RemoveAllListeners();
            }
            else
            {
                Owned(slot, cards.specialGirlTextures[index].levelCardTexs[level]);
                getButton?.SetActive(false);
            }
        }
    }

    public void UpdateEpicTest()
    {
        var cards = Cards;
        if (cards == null) return;
        for (int j = 0; j < imgs.Count && j < cards.opponentCardDBs.Count; j++)
        {
            var slot = imgs[j];
            var b = slot.GetComponent<Button>();
            var amount = cards.opponentCardDBs[j].currentCardAmount;
            if (amount.Count > 3 && amount[3] >= 1)
            {
                var tex = cards.specialGirlTextures[j].levelCardTexs[3];
                SetChild(slot, 0, true);
                SetChild(slot, 1, false);
                SetChild(slot, 2, true);
                var picture = slot.transform.childCount > 0 && slot.transform.GetChild(0).childCount > 0
                    ? slot.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Image>() : null;
                if (picture != null) picture.sprite = Sprite.Create(tex);
                b?.onClick.RemoveAllListeners();
                b?.onClick.AddListener(() => ShowImage(tex));
            }
            else
            {
                SetChild(slot, 0, false);
                SetChild(slot, 1, true);
                SetChild(slot, 2, false);
                b?.onClick.RemoveAllListeners();
            }
        }
    }

    void Missing(Image slot)
    {
        SetChild(slot, 0, true);
        SetChild(slot, 1, false);
        slot.enabled = false;
        slot.GetComponent<Button>()?.onClick.RemoveAllListeners();
    }

    void Owned(Image slot, Texture2D tex)
    {
        slot.enabled = true;
        SetChild(slot, 0, false);
        SetChild(slot, 1, true);
        slot.sprite = Sprite.Create(tex);
        var b = slot.GetComponent<Button>();
        b?.onClick.RemoveAllListeners();
        b?.onClick.AddListener(() => ShowImage(tex));
    }

    static void SetChild(Component slot, int i, bool shown)
    {
        if (i < slot.transform.childCount) slot.transform.GetChild(i).gameObject.SetActive(shown);
    }

    public void ShowImage(Texture2D texture)
    {
        if (ShowCurrentCard == null) return;
        ShowCurrentCard.SetActive(true);
        if (img != null) img.texture = texture;
        // Each viewing starts centred and unzoomed, as the album's does.
        if (ShowCurrentCard.transform.childCount > 1)
        {
            var pic = ShowCurrentCard.transform.GetChild(1);
            var rt = pic.gameObject.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = System.Numerics.Vector2.Zero;
            pic.localScale = System.Numerics.Vector3.One;
        }
    }

    /// <summary>The get button's scene-wired action: the rewarded ad the replay is paid with.</summary>
    public void ShowStageAd()
    {
        var ads = ADMob.Instance;
        if (ads == null) return;
        // With no ad to show the notice says so; the ad manager then sets time going again and the pick is dropped.
        if (!ads.IsRewardedAdLoaded(StageAdIndex)) StartCoroutine(ads.FadeOutRoutine());
        ads.ShowRewardedAd(StageAdIndex);
    }

    public void GotoStage(int index)
    {
        var gm = Game;
        var ads = ADMob.Instance;
        if (gm == null || ads == null)
        {
            Log.Error("GotoStage: " + (gm == null ? "no game manager" : "no ad manager") + " is running, the stage cannot be replayed");
            return;
        }
        // The stage being played (a pick being replayed, or 0): a dropped pick goes back to it.
        int playing = gm.TmpStageNum;
        gm.TmpStageNum = PickedStage(index, gm.cardManager.cardDBs.Count, SavedOwnStage(gm));
        ads.IsPreStage = true;
        Time.timeScale = 0f;
        // On the scene's manager: closing the picker during the ad must not strand the pick.
        (gm.isActiveAndEnabled ? (Behaviour)gm : this).StartCoroutine(ThrowGotoStage(index, playing));
    }

    /// <summary>
    /// The stage number a replay of ordinary girl <paramref name="girl"/> runs. "TmpStageNum" 0 means no pick, so
    /// girl 0 replays a later stage of hers (stage s carries girl s mod N): the last one played, else stage N.
    /// </summary>
    public static int PickedStage(int girl, int girls, int ownStage)
    {
        if (girl != 0 || girls <= 0) return girl;
        int lastPlayed = (Math.Max(ownStage, 1) - 1) / girls * girls;
        return lastPlayed > 0 ? lastPlayed : girls;
    }

    int SavedOwnStage(GameManager gm) =>
        gm.TmpStageNum == 0 ? gm.StageNum : Math.Max(0, Save.Load(SaveKeys.StageNum, gm.StageNum));

    IEnumerator ThrowGotoStage(int girl, int playing)
    {
        Log.Info("ThrowGotoStage: waiting for the ad");
        do yield return new WaitForSecondsRealtime(0.3f);
        while (Time.timeScale != 1f);
        var gm = Game;
        var ads = ADMob.Instance;
        if (gm == null) yield break;
        if (ads == null || !ads.isWatched)
        {
            Log.Info("ThrowGotoStage: ad not watched, the pick is dropped");
            // Back to the stage on the track: dropping a pick during a replay must not make its Continue count
            // the replayed stage as the player's own.
            gm.TmpStageNum = playing;
            Save.Save(SaveKeys.TmpStageNum, playing);
            yield break;
        }
        Log.Info("ThrowGotoStage: replaying stage " + gm.TmpStageNum);
        UIManager.Instance?.canvas?.SetActive(true);
        Save.Save(SaveKeys.TmpStageNum, gm.TmpStageNum);
        gm.cardManager.cardDBs[girl].currentCardLevel = 0;
        Save.Save(SaveKeys.CardDB, gm.cardManager.cardDBs);
        ads.isWatched = false;
        RewardToast.Of(ads)?.Show($"Replaying stage {gm.TmpStageNum + 1}");
        if (Scenes.ActiveScene is { } scene) Scenes.LoadScene(scene.buildIndex);
        else Scenes.LoadScene(SceneNames.Game);
    }
}
