/*
 * Credits one gem on the runner's first touch, then lets a coroutine play the feedback for about a
 * second before the object destroys itself.
 */
using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>A gem on the track: one more gem in the saved currency.</summary>
public class Gem : Behaviour
{
    bool _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || _taken) return;
        var player = TrackEffects.RunnerOf(other);
        var gm = GameManager.Instance;
        if (player == null || gm == null) return;
        // Set before the coroutine starts, because the trigger stays alive during the effect and
        // could be touched again.
        _taken = true;
        gm.GainGems(1);
        StartCoroutine(GoodEffect(player));
    }

    public IEnumerator GoodEffect(Player player)
    {
        // Only the stone, child 0, is hidden; the root must live on to run this coroutine until
        // Destroy.
        if (transform.childCount > 0 && transform.GetChild(0).GetComponent<MeshRenderer>() is { } mesh) mesh.enabled = false;
        player.anim?.SetBool("Evolution", true);
        if (player.audio != null)
        {
            player.audio.clip = player.moneySound;
            player.audio.Play();
        }
        player.goodParticle?.gameObject.SetActive(true);
        Haptics.LightImpact(World);
        yield return new WaitForSecondsRealtime(0.1f);
        player.anim?.SetBool("Evolution", false);
        yield return new WaitForSecondsRealtime(0.9f);
        player.goodParticle?.gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
