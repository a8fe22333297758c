/*
 * Fills a panel with one button per owned card of a single star level and turns a press into a
 * physical card thrown at the table. OnEnable rebuilds the buttons from the card manager's live
 * counts, so a panel is refreshed whenever it is shown. A button calls SpawnCard, which books the
 * card and its cost on the trade table, takes one copy off the count and starts the opponent's
 * turn. SpawnScamCard goes another way: it shows a rewarded ad and leaves the throw to
 * TradeManager.ThrowScam. Both respect the table's isPlayingAnim flag.
 */
using System.Globalization;
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>One offer panel: a button per card the player owns at this star; a press throws one copy onto the table.</summary>
public class TradePlayerScroll : Behaviour
{
    public int cardStar;
    public GameObject? Contents;
    public Template? Card;
    /// <summary>A card button: image and click; child 0 the count badge (its child 0 the text), child 1 the frame.</summary>
    public Template? Button;
    public GameObject? ThrowPoint;
    public GameObject? GroundPoint;
    public TradeManager? tradeManager;

    protected override void OnEnable() => Rebuild();

    void Rebuild()
    {
        tradeManager = TradeManager.Instance;
        if (tradeManager == null || Contents == null) return;
        // The children are copied to an array first, so destroying them cannot disturb the list
        // being walked.
        foreach (var child in Contents.transform.Children.ToArray()) Destroy(child.gameObject);
        if (cardStar >= 4) return;

        var cm = tradeManager.cardManager!;
        for (int i = 0; i < cm.cardDBs.Count; i++)
        {
            int count = cm.cardDBs[i].currentCardAmount[cardStar];
            if (count <= 0) continue;
            // Level 0 cards have no frame; a null here makes AddButton hide the frame object.
            var frame = cardStar <= 0 ? null : cm.frameTexture[cardStar];
            AddButton(false, i, count, cm.girlTextures[i].levelCardTexs[cardStar], frame);
        }
        for (int i = 0; i < cm.opponentCardDBs.Count; i++)
        {
            int count = cm.opponentCardDBs[i].currentCardAmount[cardStar];
            if (count <= 0) continue;
            AddButton(true, i, count, cm.specialGirlTextures[i].levelCardTexs[cardStar], null);
        }
    }

    void AddButton(bool isSpecial, int index, int count, Texture2D picture, Texture2D? frame)
    {
        var go = Instantiate(Button!, Contents!.transform);
        go.name = (isSpecial ? "SpecialCard_" : "Card_") + index + "_" + cardStar;
        var image = go.GetComponent<Image>();
        if (image != null) image.sprite = Sprite.Create(picture);

        var badge = go.transform.GetChild(0).gameObject;
        var countText = badge.transform.GetChild(0).GetComponent<Text>()!;
        var frameObject = go.transform.GetChild(1).gameObject;
        if (frame == null)
        {
            frameObject.SetActive(false);
        }
        else
        {
            frameObject.SetActive(true);
            var raw = frameObject.GetComponent<RawImage>();
            if (raw != null) raw.texture = frame;
        }
        // The badge starts hidden in the button template, so a single copy shows no number.
        if (count > 1)
        {
            badge.SetActive(true);
            countText.text = count.ToString(CultureInfo.InvariantCulture);
        }
        go.GetComponent<Button>()!.onClick.AddListener(() => SpawnCard(isSpecial, index, cardStar, countText));
    }

    /// <summary>Offers one copy of a card and hands the turn to the opponent.</summary>
    public void SpawnCard(bool isSpecial, int i, int cardStar, Text countText)
    {
        var tm = TradeManager.Instance;
        // The flag set two lines below blocks further presses until TradeManager.ReleaseInput
        // clears it, which gives one card per turn.
        if (tm == null || tm.isPlayingAnim) return;
        tm.playerState = TradeState.Default;
        tm.isPlayingAnim = true;

        var cm = tm.cardManager!;
        var card = Instantiate(Card!);
        if (cardStar <= 0) TableCardLook.HideFrame(card);
        else TableCardLook.SetFrame(card, cm.frameTexture[cardStar]);
        TableCardLook.SetPicture(card, isSpecial ? cm.specialGirlTextures[i].levelCardTexs[cardStar] : cm.girlTextures[i].levelCardTexs[cardStar]);

        var amounts = isSpecial ? cm.opponentCardDBs[i].currentCardAmount : cm.cardDBs[i].currentCardAmount;
        int cost = isSpecial ? cm.opponentCardDBs[i].currentCardPower[cardStar] : cm.cardDBs[i].currentCardPower[cardStar];
        tm.PlayerTradingCard.Add(new TradingCard(isSpecial, i, cardStar, cost));
        // Going through the property rather than the field also refreshes the value slider.
        tm.playerCost = tm.PlayerCost + cost;

        var from = ThrowPoint!.transform.position;
        card.transform.position = from;
        float x = isSpecial ? Random.Range(-5f, 5f) : Random.Range(-4f, 4f);
        float z = Random.Range(-1f, 1f);
        // The vector from throw point to ground point is used directly as a velocity, independent
        // of the card's mass; the random x and z scatter the landing spots.
        card.GetComponent<Rigidbody>()?.AddForce(GroundPoint!.transform.position - from + new Vector3(x, 0f, z), ForceMode.VelocityChange);

        // n is the count before this throw: 3 changes the badge to "2", 2 hides it because one
        // copy is left, and 1 removes the whole button, the badge's parent.
        int n = amounts[cardStar];
        var badge = countText.transform.parent!.gameObject;
        if (n >= 3) countText.text = (n - 1).ToString(CultureInfo.InvariantCulture);
        else if (n == 2) badge.SetActive(false);
        else Destroy(badge.transform.parent!.gameObject);
        // This is the card manager's own list, changed in memory only; TradeManager.Settle saves
        // it after a deal, and the refusal path does not.
        amounts[cardStar] = n - 1;

        card.transform.SetParent(tm.Table!.transform, true);
        if (tm.enemy != null) StartCoroutine(tm.enemy.Idle());
    }

    /// <summary>Asks for the scam card through a rewarded ad.</summary>
    public void SpawnScamCard(GameObject btn)
    {
        var tm = TradeManager.Instance;
        if (tm == null) return;
        if (tm.isPlayingAnim || tm.isPlayerScam) return;
        if (tm.enemyState == TradeState.Deal && tm.playerState == TradeState.Deal) return;
        // No ad ready: say so, like every other reward button, and keep the button for a later try.
        if (ADMob.Instance is { } ready && !ready.IsRewardedAdLoaded(0))
        {
            StartCoroutine(ready.FadeOutRoutine());
            return;
        }

        tm.isPlayerScam = true;
        tm.playerState = TradeState.Default;
        btn.SetActive(false);

        var ads = ADMob.Instance;
        if (ads != null)
        {
            ads.IsScam = true;
            ads.ShowRewardedAd(0);
            // ThrowScam polls in real time, so it keeps running during the pause and goes on once
            // the scale is back at 1.
            Time.timeScale = 0f;
        }
        else
        {
            // Nobody would set the time scale back, so the game is not paused; the poll then ends as an unwatched ad.
            Log.Error("The scam card needs a rewarded ad, but the scene has no ad manager");
        }
        StartCoroutine(tm.ThrowScam());
    }
}
