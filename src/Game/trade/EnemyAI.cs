using System.Collections;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The computer opponent: answers every action of the player with a card, Nego, Deny or Deal.</summary>
public class EnemyAI : Behaviour
{
    public TradeManager? tradeManager;
    public AnimManager? animationManager;
    public Animator? EnemyArm;
    /// <summary>Deny, Nego and Deal, in that order.</summary>
    public Animator[] EnemyButtons = [];
    /// <summary>
    /// A plain difference, not a percentage: the opponent's cost minus the player's. Offers of 12
    /// and 9 give 3; below 0 the player has put in more.
    /// </summary>
    public int costPercent;
    public GameObject? ThrowPoint;
    public GameObject? GroundPoint;
    public Template? Card;
    /// <summary>
    /// Nego answers given to poor offers since the opponent last pressed Deal; from 4 on, patience
    /// has run out.
    /// </summary>
    public int endureCount;
    public GameObject[] AngryEmoji = [];
    public GameObject[] SmileEmoji = [];
    public Template? ScamCard;
    public bool isScamUsed;

    /// <summary>Cards on the table (both offers) from which every turn starts with a refusal.</summary>
    public const int TableCardLimit = 15;

    TradeManager TM => tradeManager!;

    bool _cardsReadAhead;

    /// <summary>
    /// The cards the opponent may throw are chosen only after its wait, so the frame that first drew one read its
    /// picture whole (13 to 18 ms). Read ahead on workers: a quarter-size copy of each picture and
    /// frame it may show and of the card back, drawn for the few frames the whole picture then takes on a worker; once,
    /// at its first wait (as the table opens, the old scene's copies are not let go yet and its first frames' pictures
    /// are read on the same workers).
    /// </summary>
    void ReadCardsAhead()
    {
        if (_cardsReadAhead || World.Renderer is not { } renderer || tradeManager?.cardManager is not { } cm) return;
        _cardsReadAhead = true;
        for (int g = 0; g < cm.opponentCardDBs.Count && g < cm.specialGirlTextures.Count; g++)
            foreach (var picture in cm.specialGirlTextures[g].levelCardTexs)
                if (picture != null) renderer.Prefetch(picture, picture.width / 4f, picture.height / 4f);
        foreach (var frame in cm.frameTexture)
            if (frame != null) renderer.Prefetch(frame, frame.width / 4f, frame.height / 4f);
        var back = Assets.LoadTexture(GameContent.Of(World).CardBack);
        renderer.Prefetch(back, back.width / 4f, back.height / 4f);
    }

    /// <summary>The opponent's turn.</summary>
    public IEnumerator Idle()
    {
        TM.isPlayingAnim = true;
        yield return new WaitForSecondsRealtime(1f);
        costPercent = TM.EnemyCost - TM.PlayerCost;

        // The refusal does not end the turn: a branch below still runs, using the difference taken
        // before it.
        if (TM.PlayerTradingCard.Count + TM.OpponentTradingCard.Count >= TableCardLimit)
            yield return PlayDeny();

        // Tested first because two empty offers also differ by 0, which would otherwise reach
        // RandomActionChoose and could close a deal over nothing.
        if (TM.PlayerCost == 0 && TM.EnemyCost == 0)
            yield return SpawnCard();
        else if (costPercent < 0)
            yield return DecideActionForPlayerAdvantage();
        else if (costPercent <= 4)
            yield return RandomActionChoose();
        else
            yield return BePatient();

        TM.ReleaseInput();
        yield return null;
    }

    IEnumerator DecideActionForPlayerAdvantage()
    {
        // A lead of 4 or more for the opponent earns the smile; a lead of 1 to 3 goes straight to
        // the answer.
        if (costPercent < -3)
            yield return ShowEmojis(SmileEmoji, 0.2f);

        if (TM.playerState == TradeState.Negotiate)
        {
            yield return SpawnCard();
            TM.enemyState = TradeState.Default;
            TM.ReleaseInput();
        }
        else
        {
            yield return PlayDeal();
        }
    }

    IEnumerator RandomActionChoose()
    {
        switch (TM.playerState)
        {
            case TradeState.Default:
                int r = Random.Range(0, 10);
                // Rolls 0 to 7 of 0 to 9 deal, so 8 times in 10 a near-even offer is accepted,
                // otherwise a card is added.
                if (r < 8) yield return PlayDeal();
                else yield return SpawnCard();
                break;
            case TradeState.Negotiate:
                yield return SpawnCard();
                TM.ReleaseInput();
                break;
            default:
                yield return PlayDeal();
                break;
        }
    }

    IEnumerator BePatient()
    {
        yield return ShowEmojis(AngryEmoji, 0.2f);
        // Reached at a gap of 5 or more. Four such turns answer Nego, then each later one refuses
        // 9 times in 10, until a Deal resets the count.
        if (endureCount < 4)
        {
            endureCount++;
            yield return PlayNego();
        }
        else
        {
            int r = Random.Range(0, 10);
            if (r < 9) yield return PlayDeny();
            else yield return PlayDeal();
        }
    }

    /// <summary>The opponent offers one card of a special girl, or now and then throws its scam card.</summary>
    public IEnumerator SpawnCard()
    {
        ReadCardsAhead();
        yield return new WaitForSecondsRealtime(1f);
        TM.enemyState = TradeState.Default;

        var cm = TM.cardManager!;
        int g = Random.Range(0, cm.opponentCardDBs.Count);
        int r = Random.Range(0, 20);

        int picture, star, frame;
        if (r < 10) { picture = 0; star = 0; frame = 0; }
        else if (r < 15) { picture = 1; star = 1; frame = 1; }
        else if (r < 18) { picture = 2; star = 2; frame = 2; }
        else
        {
            int b = Random.Range(0, 2);
            g = Random.Range(0, 3);
            if (b == 1 && !TM.isEnemyScam)
            {
                yield return ThrowScamCard(g);
                yield break;
            }
            picture = 2; star = 2; frame = 3;
        }

        int cost = cm.opponentCardDBs[g].currentCardPower[star];
        var card = Instantiate(Card!);
        card.transform.SetParent(TM.Table!.transform, true);
        TableCardLook.SetPicture(card, cm.specialGirlTextures[g].levelCardTexs[picture]);

        TM.OpponentTradingCard.Add(new TradingCard(true, g, star, cost));
        TM.EnemyCost += cost;
        TM.valueSlider?.UpdateSliderValue();
        TM.EnemyCards.Add(card);

        card.transform.position = ThrowPoint!.transform.position;
        if (frame > 0) TableCardLook.SetFrame(card, cm.frameTexture[frame]);
        Throw(card);

        yield return null;
        yield return new WaitForSecondsRealtime(1f);
    }

    IEnumerator ThrowScamCard(int g)
    {
        var cm = TM.cardManager!;
        TM.isEnemyScam = true;
        var card = Instantiate(ScamCard!);
        card.transform.SetParent(TM.Table!.transform, true);
        TableCardLook.SetPicture(card, cm.specialGirlTextures[0].levelCardTexs[2]);
        int cost = cm.opponentCardDBs[g].currentCardPower[3];
        TableCardLook.SetFrame(card, cm.frameTexture[3]);
        // The scam card raises the opponent's cost but is not added to OpponentTradingCard, so it
        // does not count towards TableCardLimit.
        TM.EnemyCost += cost;
        TM.valueSlider?.UpdateSliderValue();
        TM.EnemyScamCard = card;
        card.transform.position = ThrowPoint!.transform.position;
        Throw(card);
        yield return new WaitForSecondsRealtime(1f);
    }

    void Throw(GameObject card)
    {
        float x = Random.Range(-5f, 5f);
        float z = Random.Range(-1f, 1f);
        var push = GroundPoint!.transform.position - ThrowPoint!.transform.position + new System.Numerics.Vector3(x, 0f, z);
        // VelocityChange ignores mass, so the throw depends only on the distance between the two
        // points and the random spread.
        card.GetComponent<Rigidbody>()?.AddForce(push, ForceMode.VelocityChange);
    }

    IEnumerator PlayNego()
    {
        Log.Info("Nego");
        TM.enemyState = TradeState.Negotiate;
        animationManager?.EnemyButtonPush(EnemyButtons[1]);
        yield return new WaitForSecondsRealtime(1f);
    }

    IEnumerator PlayDeny()
    {
        Log.Info("Deny");
        TM.enemyState = TradeState.Deny;
        TM.MarkDenied();
        animationManager?.EnemyButtonPush(EnemyButtons[0]);
        yield return new WaitForSecondsRealtime(1f);
        TM.ShowRefusalPanel();
    }

    IEnumerator PlayDeal()
    {
        Log.Info("Deal");
        animationManager?.EnemyButtonPush(EnemyButtons[2]);
        yield return new WaitForSecondsRealtime(1f);
        // Set only after the press has played; if the player has already chosen Deal, the trade
        // ends here.
        TM.enemyState = TradeState.Deal;
        if (TM.playerState == TradeState.Deal)
        {
            TM.StartCoroutine(TM.EndOfTrade());
            Log.Info("End");
        }
        endureCount = 0;
    }

    /// <summary>Shows the emoji frames one after another, then hides them all together.</summary>
    public IEnumerator ShowEmojis(GameObject[] emojis, float displayTime)
    {
        foreach (var e in emojis)
        {
            e.SetActive(true);
            yield return new WaitForSecondsRealtime(displayTime);
        }
        foreach (var e in emojis) e.SetActive(false);
    }
}
