using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>What the track objects share: finding the runner and the short flash of sound and particles on it.</summary>
public static class TrackEffects
{
    /// <summary>The runner whose body collider entered: the <see cref="Player"/> on the collider object's parent.</summary>
    public static Player? RunnerOf(Collider other) => other.transform.parent?.GetComponent<Player>();

    /// <summary>
    /// "Evolution" on, the sound, the particle object shown; 0.1 s later "Evolution" off; 0.9 s later the particles hidden.
    /// Real-time waits so the flash finishes while an ad holds the game time.
    /// </summary>
    public static IEnumerator Pulse(Player player, AudioClip? sound, ParticleSystem? particle, bool playParticle, bool haptic)
    {
        player.anim?.SetBool("Evolution", true);
        if (player.audio != null)
        {
            player.audio.clip = sound;
            player.audio.Play();
        }
        if (particle != null)
        {
            if (playParticle) particle.Play();
            particle.gameObject.SetActive(true);
        }
        if (haptic) Haptics.LightImpact(player.World);
        yield return new WaitForSecondsRealtime(0.1f);
        player.anim?.SetBool("Evolution", false);
        yield return new WaitForSecondsRealtime(0.9f);
        particle?.gameObject.SetActive(false);
    }
}
