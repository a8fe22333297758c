/*
 * Takes 10 from the manager's gemCount and starts the bad pulse when a collider tagged Player
 * enters; with no runner on its parent or no game manager, neither happens.
 */
using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Spikes on the track: 10 points lost.</summary>
public class Trap : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var player = TrackEffects.RunnerOf(other);
        var gm = GameManager.Instance;
        if (player == null || gm == null) return;
        gm.gemCount -= 10;
        StartCoroutine(BadEffect(player));
    }

    public IEnumerator BadEffect(Player player) =>
        TrackEffects.Pulse(player, player.downSound, player.badParticle, playParticle: true, haptic: false);
}
