using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Plays the button presses of both sides and resets them a second later.</summary>
public class AnimManager : Behaviour
{
    public Animator? PlayerArm;
    public Animator? EnemyArm;
    public Animator[] PlayerBtns = [];
    public Animator[] EnemyBtns = [];
    /// <summary>The bubbles that name each side's move as its button goes down.</summary>
    public MoveBubble? PlayerBubble;
    public MoveBubble? EnemyBubble;

    public void PlayerButtonPush(Animator? buttonAnimator)
    {
        Announce(PlayerBubble, buttonAnimator);
        Push(PlayerArm, buttonAnimator);
    }

    public void EnemyButtonPush(Animator? buttonAnimator)
    {
        Announce(EnemyBubble, buttonAnimator);
        Push(EnemyArm, buttonAnimator);
    }

    static void Announce(MoveBubble? bubble, Animator? btn)
    {
        if (bubble != null && btn?.gameObject.name is "Deny" or "Nego" or "Deal") bubble.Show(btn.gameObject.name);
    }

    void Push(Animator? arm, Animator? btn)
    {
        var armBool = btn?.gameObject.name switch
        {
            "Deny" => "isDeny",
            "Nego" => "isNego",
            "Deal" => "isDeal",
            _ => null,
        };
        if (armBool != null)
        {
            arm?.SetBool(armBool, true);
            btn!.SetBool("Push", true);
        }
        StartCoroutine(AnimInit(arm, btn));
    }

    IEnumerator AnimInit(Animator? arm, Animator? btn)
    {
        yield return new WaitForSecondsRealtime(1f);
        arm?.Rebind();
        btn?.Rebind();
        var tm = TradeManager.Instance;
        // A deal the player completed starts the end of the trade here.
        if (tm != null && tm.playerState == TradeState.Deal && tm.enemyState == TradeState.Deal)
            tm.StartCoroutine(tm.EndOfTrade());
    }
}
