/*
 * Fills a fixed set of reused cells from the copy counts held by the card manager. OnEnable works
 * out the totals, goes to page 0 and calls UpdateTexts and UpdateButtons, the pair that paging and
 * a granted reward also call. Ordinary and special girls share one running number, ordinary first,
 * so a number from cardDBs.Count up means a special girl. UpdateButtons passes each cell to Owned,
 * Locked or Hidden. A locked cell's button leads to RewardCardButton, which stops time, and then
 * to RewardCard, which waits for time to run again before it adds the copy, redraws and saves.
 */
using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The collection album: three girls a page, one row per card level. Owned cards open the large view, missing
/// ones offer a copy for a rewarded ad, and the three header texts count cards, pages and stages.
/// </summary>
public class CollectionTest : Behaviour
{
    public const int RewardAdIndex = 4;

    public List<GameObject> buttons = new();
    public List<GameObject> frames = new();
    public List<Image> Images = new();
    public List<GameObject> reward = new();
    public Sprite? locked;
    public GameObject? btns;
    int maxIndex;
    int index;
    public GameObject? ShowThree;
    /// <summary>
    /// The number of cells UpdateButtons fills. It indexes buttons, frames, Images and reward up to
    /// this number without a check, so each list needs at least that many entries.
    /// </summary>
    public int imageCnt;
    public Text? stageText1;
    public Text? stageText2;
    public Text? stageText3;
    public Text? cntText;
    public Text? pageText;
    /// <summary>
    /// The total after the slash in cntText. OnEnable counts it only while it is 0, so a value
    /// already set is kept.
    /// </summary>
    public int cardCnt;
    public GameObject? ShowCurrentCard;
    public RawImage? img;
    public RawImage? frame;

    /// <summary>The copy counter of each cell (child 3 of its frame); optional.</summary>
    public List<Text?> countTexts = new();

    /// <summary>Optional headers over the columns, shown instead of the stage labels where a column holds a special girl.</summary>
    public List<Text?> specialHeaders = new();
    /// <summary>The special girls' names, for their headers; "Special" and the number where one is missing.</summary>
    public List<string> specialNames = new();
    /// <summary>Optional label of the level-3 row, which only ordinary girls have: hidden on pages of special girls only.</summary>
    public GameObject? levelThreeLabel;

    /// <summary>The page shown, from 0.</summary>
    public int PageIndex => index;
    public int MaxIndex => maxIndex;

    /// <summary>
    /// Looked up again at each use, with the game manager's own card manager preferred; callers
    /// must handle null.
    /// </summary>
    static CardManager? Cards => GameManager.Instance?.cardManager ?? CardManager.Instance;

    protected override void OnEnable()
    {
        var cards = Cards;
        if (cards == null)
        {
            Log.Error("CollectionTest: no card manager in the scene, the album stays empty");
            return;
        }
        index = 0;
        if (cardCnt == 0)
        {
            foreach (var db in cards.cardDBs) cardCnt += db.currentCardAmount.Count;
            // One less for each special girl, because UpdateButtons hides her row 3: a list of 4
            // amounts adds 3.
            foreach (var db in cards.opponentCardDBs) cardCnt += db.currentCardAmount.Count - 1;
        }
        if (maxIndex == 0)
        {
            int t = cards.cardDBs.Count + cards.opponentCardDBs.Count;
            // At least 1, since it is a divisor below. UpdateTexts and UpdateButtons step by 3
            // girls a page, so the page count matches them for a grid of 3 columns.
            int c = Math.Max(1, btns?.GetComponent<GridLayoutGroup>()?.constraintCount ?? 3);
            // The last page's index, with a partly filled page counted: 7 girls in 3 columns give
            // 2 - 1 + 1 = 2, so pages 0 to 2, while 6 girls give 1. No girls give -1, which the
            // next line raises to 0.
            maxIndex = t / c - 1 + (t % c != 0 ? 1 : 0);
            if (maxIndex < 0) maxIndex = 0;
        }
        UpdateTexts();
        UpdateButtons();
    }

    public void UpdateTexts()
    {
        var cards = Cards;
        if (cards == null) return;
        int n = cards.cardDBs.Count;
        if (cntText != null) cntText.text = UpdateCardCnt() + "/" + cardCnt;
        if (pageText != null) pageText.text = (index + 1) + "/" + (maxIndex + 1);
        var labels = new[] { stageText1, stageText2, stageText3 };
        for (int j = 1; j <= 3; j++)
        {
            var label = labels[j - 1];
            if (label == null) continue;
            // Stage numbers start at 1: page 2 has stages 7, 8 and 9, and with 7 ordinary girls
            // only the first label stays on.
            int stage = 3 * index + j;
            label.text = "Stage" + stage;
            label.gameObject.SetActive(stage <= n);
        }
        int m = cards.opponentCardDBs.Count;
        for (int j = 0; j < specialHeaders.Count; j++)
        {
            var header = specialHeaders[j];
            if (header == null) continue;
            // The column's place among the special girls, negative while the column still holds an
            // ordinary one. On page 2 with 7 ordinary girls, columns 0 to 2 give -1, 0 and 1.
            int special = 3 * index + j - n;
            bool shown = special >= 0 && special < m;
            if (shown) header.text = special < specialNames.Count ? specialNames[special] : "Special " + (special + 1);
            header.gameObject.SetActive(shown);
        }
        // Ordinary girls come first, so the page has one exactly when its first column does.
        levelThreeLabel?.SetActive(3 * index < n);
    }

    /// <summary>Owned cards of the ordinary girls, every level counted.</summary>
    public string UpdateCardCnt()
    {
        var cards = Cards;
        if (cards == null) return "0";
        // Counts different cards, not copies: an amount of 5 adds 1, as an amount of 1 does.
        int owned = 0;
        foreach (var db in cards.cardDBs)
            foreach (var a in db.currentCardAmount)
                if (a >= 1) owned++;
        return owned.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateButtons()
    {
        var cards = Cards;
        if (cards == null || imageCnt < 1) return;
        int n = cards.cardDBs.Count, m = cards.opponentCardDBs.Count;
        // Only Locked switches a reward button on again. Hidden leaves it alone, so without this
        // pass a hidden cell could keep the offer of an earlier page.
        for (int i = 0; i < imageCnt; i++) reward[i].SetActive(false);

        for (int i = 0; i < imageCnt; i++)
        {
            int c = i % 3, r = i / 3;
            // Cells run row by row: cell 7 is column 1, row 2, and on page 2 it belongs to girl 3
            // * 2 + 1 = 7, at card level 2.
            int k = 3 * index + c;
            var picture = Images[i];
            picture.rectTransform.offsetMin = System.Numerics.Vector2.Zero;
            picture.rectTransform.offsetMax = System.Numerics.Vector2.Zero;

            var root = CellRoot(i);
            if (root != null && r >= 1)
            {
                // Only the object is made active here; Owned and Locked then enable or disable the
                // RawImage on it, so this has to run before them.
                var overlay = root.childCount > 5 ? root.GetChild(5) : null;
                overlay?.gameObject.SetActive(true);
                if (r <= 2 && root.childCount > 6) root.GetChild(6).gameObject.SetActive(true);
                var raw = overlay?.gameObject.GetComponent<RawImage>();
                if (raw != null && r < cards.frameTexture.Count) raw.texture = cards.frameTexture[r];
            }
            // The link to the level below: shown again here so a page of hidden cells does not leave it off.
            SetLink(i, r <= 2);

            if (k < n)
            {
                var amount = cards.cardDBs[k].currentCardAmount;
                // A list too short for this level counts as not owned. A level without a texture
                // gives Locked no look, and the frame keeps the sprite it has.
                if (r < amount.Count && amount[r] >= 1) Owned(i, cards.CollectionSearchSprite(k, r), amount[r]);
                else Locked(i, k, r, r < cards.girlTextures[k].levelCardTexs.Count ? cards.CollectionSearchSprite(k, r) : null);
            }
            else if (k < n + m && r == 3)
            {
                Hidden(i);
                // The cell one row up would otherwise link to a hidden card: cell 10 switches off
                // the link of cell 7. Cells are handled in rising order, so that link is not
                // switched on again in this pass.
                if (i >= 3) SetLink(i - 3, false);
            }
            else if (k < n + m)
            {
                var amount = cards.opponentCardDBs[k - n].currentCardAmount;
                if (amount[r] >= 1) Owned(i, cards.OpponentCollectionSearchSprite(k, n, r), amount[r]);
                else Locked(i, k, r, cards.OpponentCollectionSearchSprite(k, n, r));
            }
            else Hidden(i);
        }
    }

    /// <summary>
    /// Falls back to the album itself when the game manager is missing or disabled, so the wait for
    /// the ad has a host either way.
    /// </summary>
    Behaviour RoutineHost() => GameManager.Instance is { isActiveAndEnabled: true } gm ? gm : this;

    /// <summary>
    /// Three levels above the picture, or null where the hierarchy is shallower. Callers check the
    /// child count before they take child 5 or 6.
    /// </summary>
    Transform? CellRoot(int i) => Images[i].transform.parent?.parent?.parent;

    /// <summary>
    /// The link is taken to be the frame's last child, so a child added after it would be switched
    /// in its place.
    /// </summary>
    void SetLink(int i, bool shown)
    {
        var f = frames[i].transform;
        if (f.childCount > 0) f.GetChild(f.childCount - 1).gameObject.SetActive(shown);
    }

    /// <summary>
    /// Cells are reused from page to page, so this sets again whatever Locked may have changed:
    /// button, frame image, children 1 and 3, picture and overlay.
    /// </summary>
    void Owned(int i, Texture2D t, int copies)
    {
        var button = buttons[i];
        button.SetActive(true);
        var b = button.GetComponent<Button>();
        if (b != null)
        {
            b.enabled = true;
            // Listeners outlast a page change; without this, one tap would also open the cards
            // this cell showed on earlier pages.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => ShowImage(t, i));
        }
        var bImage = button.GetComponent<Image>();
        if (bImage != null) bImage.enabled = true;

        var f = frames[i];
        var fImage = f.GetComponent<Image>();
        if (fImage != null) fImage.enabled = false;
        Child(f, 1)?.SetActive(false);
        Child(f, 3)?.SetActive(true);
        if (i < countTexts.Count && countTexts[i] != null) countTexts[i]!.text = "x" + copies;

        var picture = Images[i];
        picture.transform.parent?.parent?.gameObject.SetActive(true);
        picture.enabled = true;
        picture.sprite = Sprite.Create(t);

        var overlay = CellRoot(i) is { childCount: > 5 } root ? root.GetChild(5).gameObject.GetComponent<RawImage>() : null;
        if (overlay != null) overlay.enabled = true;
        reward[i].SetActive(false);
    }

    /// <summary>
    /// The counterpart of Owned. Here k is the running number over ordinary and special girls; the
    /// reward listener keeps it, and RewardCard splits it again.
    /// </summary>
    void Locked(int i, int k, int r, Texture2D? look)
    {
        var button = buttons[i];
        button.SetActive(false);
        var b = button.GetComponent<Button>();
        if (b != null) b.enabled = false;
        var bImage = button.GetComponent<Image>();
        if (bImage != null) bImage.enabled = false;

        Images[i].enabled = false;
        var overlay = CellRoot(i) is { childCount: > 5 } root ? root.GetChild(5).gameObject.GetComponent<RawImage>() : null;
        if (overlay != null) overlay.enabled = false;

        b?.onClick.RemoveAllListeners();
        var rb = reward[i].GetComponent<Button>();
        // Cleared before the new listener is added below, or one tap would ask for the cards of
        // earlier pages as well.
        rb?.onClick.RemoveAllListeners();

        var f = frames[i];
        var fImage = f.GetComponent<Image>();
        if (fImage != null)
        {
            fImage.enabled = true;
            // A dimmed print of the missing card: the player sees what there is to win.
            if (look != null) fImage.sprite = Sprite.Create(look);
        }
        Child(f, 1)?.SetActive(true);
        Child(f, 3)?.SetActive(false);

        reward[i].SetActive(true);
        rb?.onClick.AddListener(() => RewardCardButton(k, r));
    }

    void Hidden(int i)
    {
        var f = frames[i];
        // This takes the link and the copy counter with it; the next UpdateButtons brings back
        // what the cell then needs.
        for (int c = 0; c < f.transform.childCount; c++) f.transform.GetChild(c).gameObject.SetActive(false);
        var fImage = f.GetComponent<Image>();
        if (fImage != null) fImage.enabled = false;
    }

    static GameObject? Child(GameObject go, int i) => i < go.transform.childCount ? go.transform.GetChild(i).gameObject : null;

    public void NextPage()
    {
        // Wraps round: with maxIndex 2 the pages go 0, 1, 2, 0.
        index = index + 1 > maxIndex ? 0 : index + 1;
        UpdateTexts();
        UpdateButtons();
    }

    public void PrePage()
    {
        index = index == 0 ? maxIndex : index - 1;
        UpdateTexts();
        UpdateButtons();
        Log.Info(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ShowImage(Texture2D texture, int index)
    {
        if (ShowCurrentCard == null) return;
        ShowCurrentCard.SetActive(true);
        if (img != null) img.texture = texture;
        // Child 1 goes back to the centre, so a position left from an earlier viewing does not
        // carry over.
        if (ShowCurrentCard.transform.childCount > 1)
        {
            var rt = ShowCurrentCard.transform.GetChild(1).gameObject.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = System.Numerics.Vector2.Zero;
        }
    }

    public void ShowPage(int index)
    {
        if (ShowThree == null) return;
        ShowThree.SetActive(true);
        ShowThree.GetComponent<ShowThree>()?.UpdateImgs(index);
    }

    public void ShowPage(int index, int dbCount)
    {
        if (ShowThree == null) return;
        ShowThree.SetActive(true);
        // Turns the running number into a place among the special girls: index 8 with 7 ordinary
        // girls is special girl 1.
        ShowThree.GetComponent<ShowThree>()?.UpdateOpponentImgs(index - dbCount);
    }

    public void RewardCardButton(int stageNum, int level)
    {
        var ads = ADMob.Instance;
        if (ads == null)
        {
            Log.Error("RewardCardButton: no ad manager is running, the card cannot be offered");
            return;
        }
        if (!ads.IsRewardedAdLoaded(RewardAdIndex))
        {
            // Time is not stopped and no RewardCard is started on this path, so nothing is left
            // waiting.
            StartCoroutine(ads.FadeOutRoutine());
            return;
        }
        ads.IsRewardCard = true;
        ads.ShowRewardedAd(RewardAdIndex);
        // RewardCard takes a time scale of 1 as the end of the ad; with time still running it
        // would read isWatched after its first 0.3 seconds.
        Time.timeScale = 0f;
        // Run on the scene's manager: closing the album while the ad plays must not lose a watched card.
        RoutineHost().StartCoroutine(RewardCard(stageNum, level));
    }

    IEnumerator RewardCard(int stageNum, int level)
    {
        // Waits in real time, because game time stands still during the ad.
        do yield return new WaitForSecondsRealtime(0.3f);
        while (Time.timeScale != 1f);
        var ads = ADMob.Instance;
        if (ads == null || !ads.isWatched) yield break;
        var cards = Cards;
        if (cards == null) yield break;
        int n = cards.cardDBs.Count;
        // Undoes the running number: with 7 ordinary girls, 6 is ordinary girl 6 and 8 is special
        // girl 1.
        var amount = stageNum < n ? cards.cardDBs[stageNum].currentCardAmount : cards.opponentCardDBs[stageNum - n].currentCardAmount;
        SavedCounter.AddCopy(amount, level, Log);
        UpdateTexts();
        UpdateButtons();
        // One watched ad pays for one card; a flag left set would let a later, unwatched ad pass
        // the check above.
        ads.isWatched = false;
        Save.Save(SaveKeys.CardDB, cards.cardDBs);
        Save.Save(SaveKeys.OpponentCardDB, cards.opponentCardDBs);
        RewardToast.Of(ads)?.Show(RewardToast.CardsAdded([level]));
    }
}
