/*
 * Runs a card pack from display to claim. Enabling the panel sets the stage, makes the pack and
 * calls ShuffleCard, which draws, grants and saves the three cards at once, so the buttons only
 * drive the show and do not decide what is won. The open button starts a timed coroutine that
 * brings up the claim button. Three claim clicks then walk claimCount through 0, 1 and 2, and the
 * last hides the pack and leaves by a route picked from _isCardPackButton and appearCount.
 */
using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The card pack panel: a pack of three random cards is made in front of the camera and granted at once; the
/// open button opens it and the claim button reveals the cards one by one, then the game moves on.
/// </summary>
public class GachaScript : Behaviour
{
    public const int ExtraPackAdIndex = 1;
    public const float OpenSeconds = 5f;
    public const float ClaimDelaySeconds = 2f;

    public bool _isCardPackButton;
    public Template? CardPack;
    public GameObject? CardPackSpawnPos;
    public GameObject? openBtn;
    public GameObject? claimBtn;
    public GameObject? RewardPanel;
    public GameObject? CamPos;
    public List<GameObject> Cards = new();
    GameObject? cardPack;
    Animator? cardPackAnim;
    int claimCount;
    /// <summary>
    /// Goes up when a final claim brings up the reward panel and is not reset, so a later pack on
    /// the same panel goes on to Continue instead.
    /// </summary>
    int appearCount;

    /// <summary>Screens that would cover the pack while it is shown (the progress bar, the result screens).</summary>
    public List<GameObject> coveredScreens = new();
    /// <summary>Plays the pack's sound when it opens.</summary>
    public AudioSource? openSound;

    public GameObject? CurrentPack => cardPack;
    public int ClaimCount => claimCount;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            Log.Error("GachaScript: no game manager in the scene, no pack is made");
            return;
        }
        foreach (var s in coveredScreens) s.SetActive(false);
        gm.CurrentMap?.SetActive(false);

        var cam = gm.player != null ? gm.player.mainCamera : null;
        if (cam != null && CamPos != null)
        {
            // Off the runner first, so hiding the runner below does not hide the camera with it.
            cam.transform.SetParent(null, true);
            cam.transform.position = CamPos.transform.position;
            cam.transform.rotation = CamPos.transform.rotation;
        }

        if (_isCardPackButton) RewardPanel?.SetActive(false);
        else gm.player?.gameObject.SetActive(false);

        if (CardPack == null)
        {
            Log.Error("GachaScript: no card pack template is set");
            return;
        }
        // Made with no parent, so the pack does not go away with this panel; the last claim has to
        // hide it.
        cardPack = Instantiate(CardPack, null);
        cardPackAnim = cardPack.GetComponent<Animator>();
        if (CardPackSpawnPos != null)
        {
            cardPack.transform.position = CardPackSpawnPos.transform.position;
            cardPack.transform.rotation = CardPackSpawnPos.transform.rotation;
        }
        openBtn?.SetActive(true);
        claimBtn?.SetActive(false);

        // Relies on the template's child order: the fourth child holds the cards, and its children
        // 2, 3 and 4 each have the card mesh as first child. Reordering the template breaks these
        // lookups.
        var holder = cardPack.transform.GetChild(3);
        for (int c = 2; c <= 4; c++) Cards.Add(holder.GetChild(c).GetChild(0).gameObject);
        ShuffleCard();
    }

    void ShuffleCard()
    {
        // With neither manager present the cards keep the template's look and nothing is granted
        // or saved.
        var cards = CardManager.Instance ?? GameManager.Instance?.cardManager;
        if (cards == null) return;
        // The three cards of this pack: the last three added.
        for (int n = Cards.Count - 3; n < Cards.Count; n++)
        {
            if (n < 0) continue;
            var card = Cards[n];
            int r = Random.Range(0, 100);
            // One index serves both girlTextures and cardDBs, so the two lists must keep the same
            // order. Draws are independent, so a pack can hold the same girl twice.
            int g = Random.Range(0, cards.girlTextures.Count);
            // r runs from 0 to 99: 0 to 39 gives level 0 (40 in 100), 40 to 69 level 1 (30) and 70
            // to 99 level 2 (30). Level 3 does not come from a pack.
            int level = r <= 39 ? 0 : r <= 69 ? 1 : 2;

            var mesh = card.GetComponent<MeshRenderer>();
            mesh?.material.SetTexture(Material.MainTextureName, cards.girlTextures[g].levelCardTexs[level]);

            // The frame is the seventh child of the card's parent; a parent with fewer children
            // simply has no frame to set.
            var frame = card.transform.parent!.childCount > 6 ? card.transform.parent.GetChild(6).gameObject.GetComponent<SpriteRenderer>() : null;
            if (frame != null)
            {
                if (level == 0) frame.enabled = false;
                else
                {
                    frame.enabled = true;
                    if (cards.frameTexture[level] is { } tex) frame.sprite = Sprite.Create(tex);
                }
            }
            SavedCounter.AddCopy(cards.cardDBs[g].currentCardAmount, level, Log);
            Log.Info($"Card pack: girl {g}, level {level}");
        }
        // Saved once after the loop, so all the copies are stored together.
        Save.Save(SaveKeys.CardDB, cards.cardDBs);
    }

    public void ClickOpenCardPack()
    {
        openBtn?.SetActive(false);
        openSound?.Play();
        StartCoroutine(Open());
    }

    IEnumerator Open()
    {
        cardPackAnim?.SetBool("Open", true);
        claimBtn?.SetActive(false);
        // Counts real time, so a stopped game clock does not hold the claim button back.
        yield return new WaitForSecondsRealtime(OpenSeconds);
        claimBtn?.SetActive(true);
    }

    public void ClickClaim()
    {
        // Only clicks two cards forward: the first click plays "Appear2", the second "Appear3",
        // and the third ends the pack.
        switch (claimCount)
        {
            case 0:
                claimCount = 1;
                claimBtn?.SetActive(false);
                cardPackAnim?.SetBool("Appear2", true);
                StartCoroutine(ClaimDelay());
                break;
            case 1:
                claimCount = 2;
                claimBtn?.SetActive(false);
                cardPackAnim?.SetBool("Appear3", true);
                StartCoroutine(ClaimDelay());
                break;
            case 2:
                claimCount = 3;
                claimBtn?.SetActive(false);
                cardPack?.SetActive(false);
                cardPack = null;
                if (_isCardPackButton) GameManager.Instance?.StartNewStage();
                else if (appearCount != 0) UIManager.Instance?.EngindUI?.GetComponent<EndingUI>()?.Continue();
                else
                {
                    RewardPanel?.SetActive(true);
                    appearCount += 1;
                }
                // Back to the starting state, so the next pack begins at the first claim and its
                // three cards are the only entries in Cards.
                claimCount = 0;
                Cards.Clear();
                break;
        }
    }

    IEnumerator ClaimDelay()
    {
        // With the button off for the delay, a quick second click cannot move claimCount on.
        claimBtn?.SetActive(false);
        yield return new WaitForSeconds(ClaimDelaySeconds);
        claimBtn?.SetActive(true);
    }

    public void GetReward()
    {
        var ads = ADMob.Instance;
        if (ads == null)
        {
            Log.Error("GetReward: no ad manager is running, no extra pack can be offered");
            return;
        }
        if (!ads.IsRewardedAdLoaded(ExtraPackAdIndex))
        {
            StartCoroutine(ads.FadeOutRoutine());
            return;
        }
        // Set before the ad is shown, so the ad manager already knows what the ad is for; with no
        // ad loaded the flag stays as it was.
        ads.isCardPack = true;
        ads.ShowRewardedAd(ExtraPackAdIndex);
    }
}
