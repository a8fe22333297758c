/*
 * Sets the "Jump" flag on both the runner's and the pad's animator on touch, and clears it 0.1
 * real seconds later so the next touch can set it anew.
 */
using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>A jump pad: the runner hops and the pad springs.</summary>
public class Jump : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var player = TrackEffects.RunnerOf(other);
        if (player == null) return;
        // The animator sits on the parent, as MapTemplates.BuildJumpPad arranges.
        var pad = transform.parent?.GetComponent<Animator>();
        player.anim?.SetBool("Jump", true);
        pad?.SetBool("Jump", true);
        SoundBoard.Play(World, SoundBoard.Cue.Jump);
        StartCoroutine(SetFalse(player, pad));
    }

    IEnumerator SetFalse(Player player, Animator? pad)
    {
        Haptics.LightImpact(World);
        yield return new WaitForSecondsRealtime(0.1f);
        player.anim?.SetBool("Jump", false);
        pad?.SetBool("Jump", false);
    }
}
