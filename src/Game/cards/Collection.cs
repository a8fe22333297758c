/*
 * Shows two card lists as one run of album cells: the entries of cardDBs come first, those of
 * opponentCardDBs follow. Enabling the album or turning a page redraws all cells through
 * UpdateButtons, which works out each cell's place in that run and hands it to Owned or Locked.
 * Owned also wires the cell's click to ShowPage, which opens the picker with an index into the
 * right list. The card counts are read afresh at each redraw, so a card won while the album is
 * open appears only at the next one.
 */
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The simple album: one cell per girl, six a page, showing her best card; a cell opens the stage card picker.</summary>
public class Collection : Behaviour
{
    public const int CellsPerPage = 6;

    /// <summary>
    /// Matched by position: entry i of buttons, frames and Images makes up cell i. The redraw loop
    /// is bounded by buttons alone, so the other two need an entry for each button used; names may
    /// be shorter or hold nulls.
    /// </summary>
    public List<GameObject> buttons = new();
    public List<GameObject> frames = new();
    public List<GameObject> Images = new();
    public Sprite? locked;
    /// <summary>
    /// Zero-based page. Enabling does not reset it, so the album reopens on the page last viewed.
    /// </summary>
    int index;
    public GameObject? ShowThree;
    /// <summary>Optional caption under each cell (the girl's stage, or "Special").</summary>
    public List<Text?> names = new();
    /// <summary>Optional page counter.</summary>
    public Text? pageText;

    public int PageIndex => index;

    static CardManager? Cards => GameManager.Instance?.cardManager ?? CardManager.Instance;

    protected override void OnEnable() => UpdateButtons();

    // (N + M) div 6: a count that fills its pages exactly is followed by a page of locked cells.
    static int LastPage(CardManager cards) => (cards.cardDBs.Count + cards.opponentCardDBs.Count) / CellsPerPage;

    public void UpdateButtons()
    {
        var cards = Cards;
        if (cards == null)
        {
            Log.Error("Collection: no card manager in the scene, the album stays empty");
            return;
        }
        int n = cards.cardDBs.Count, m = cards.opponentCardDBs.Count;
        for (int i = 0; i < CellsPerPage && i < buttons.Count; i++)
        {
            // Place in the joined run. With n = 10 and m = 8, cell 3 of page 2 gives k = 15: a
            // "Special" cell showing opponent entry 5. From k = 18 on, cells have no caption and
            // are locked.
            int k = CellsPerPage * index + i;
            string caption = k < n ? "Stage " + (k + 1) : k < n + m ? "Special" : "";
            if (i < names.Count && names[i] != null) names[i]!.text = caption;
            if (k < n && OwnsAny(cards.cardDBs[k].currentCardAmount))
            {
                int girl = k;
                Owned(i, cards.SearchSprite(k), () => ShowPage(girl));
            }
            else if (k >= n && k < n + m && OwnsAny(cards.opponentCardDBs[k - n].currentCardAmount))
            {
                int card = k;
                Owned(i, cards.SearchSprite(k, n), () => ShowPage(card, n));
            }
            else Locked(i);
        }
        if (pageText != null) pageText.text = (index + 1) + "/" + (LastPage(cards) + 1);
    }

    // Level 3 is not consulted: the cell shows cards won by playing and trading.
    static bool OwnsAny(List<int> amount) => amount[0] >= 1 || amount[1] >= 1 || amount[2] >= 1;

    void Owned(int i, Texture2D picture, Action open)
    {
        var b = buttons[i].GetComponent<Button>();
        if (b != null)
        {
            b.enabled = true;
            // Cells are reused by all pages; without this a click would also open the cards of
            // pages drawn earlier.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(open);
        }
        var bImage = buttons[i].GetComponent<Image>();
        if (bImage != null) bImage.enabled = true;
        // Child 1 of the frame shows on a locked cell, child 3 on an owned one; Locked sets the
        // reverse.
        SetChild(frames[i], 1, false);
        SetChild(frames[i], 3, true);
        var image = Images[i].GetComponent<Image>();
        if (image != null)
        {
            image.enabled = true;
            image.sprite = Sprite.Create(picture);
        }
    }

    void Locked(int i)
    {
        var b = buttons[i].GetComponent<Button>();
        if (b != null)
        {
            b.enabled = false;
            b.onClick.RemoveAllListeners();
        }
        var bImage = buttons[i].GetComponent<Image>();
        if (bImage != null) bImage.enabled = false;
        var image = Images[i].GetComponent<Image>();
        if (image != null) image.enabled = false;
        SetChild(frames[i], 1, true);
        SetChild(frames[i], 3, false);
    }

    static void SetChild(GameObject go, int i, bool shown)
    {
        if (i < go.transform.childCount) go.transform.GetChild(i).gameObject.SetActive(shown);
    }

    public void NextPage()
    {
        var cards = Cards;
        if (cards == null) return;
        // With 20 cards LastPage is 3, so the page after 3 is 0.
        index = index + 1 > LastPage(cards) ? 0 : index + 1;
        UpdateButtons();
        Log.Info(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void PrePage()
    {
        var cards = Cards;
        if (cards == null) return;
        index = index == 0 ? LastPage(cards) : index - 1;
        UpdateButtons();
        Log.Info(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ShowPage(int index)
    {
        if (ShowThree == null) return;
        ShowThree.SetActive(true);
        ShowThree.GetComponent<ShowThree>()?.UpdateImgs(index);
    }

    /// <summary>
    /// Takes the place in the joined run and subtracts the length of the first list: 15 with
    /// dbCount 10 opens opponent entry 5.
    /// </summary>
    public void ShowPage(int index, int dbCount)
    {
        if (ShowThree == null) return;
        ShowThree.SetActive(true);
        ShowThree.GetComponent<ShowThree>()?.UpdateOpponentImgs(index - dbCount);
    }
}
