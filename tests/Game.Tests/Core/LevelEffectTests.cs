/*
 * Pushes gemCount over a level boundary and follows the runner's animation flag, sound, particles,
 * haptic and bounce frame by frame. Both tests set 0.02 s frames, so a count of frames is also a
 * length of time.
 */
using CardRunner.Game.Tests.Run;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class LevelEffectTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_change_plays_its_sound_particles_and_bounce_for_a_second_of_real_time(bool up)
    {
        var g = new GameSceneHost();
        var runner = g.Runner;
        var card = g.Game.cardManager.cardDBs[g.Game.imageNum];
        // A drop needs a level to lose, so the card starts at 1 and -1 points take it to 0. Going
        // up, 20 points lift it from 0 to 1.
        if (!up) card.currentCardLevel = 1;
        g.Game.gemCount = up ? 20 : -1;
        g.Host.frameSeconds = 0.02;
        int haptics = Haptics.Count(g.World);
        var particle = up ? runner.evoParticle! : runner.badParticle!;

        g.Host.Step();
        Assert.Equal(up ? 1 : 0, card.currentCardLevel);
        Assert.True(runner.anim!.GetBool("Evolution"));
        Assert.Same(up ? runner.upSound : runner.downSound, runner.audio!.clip);
        Assert.Equal(1, runner.audio.playCount);
        Assert.True(particle.gameObject.activeSelf);
        Assert.Equal(haptics + 1, Haptics.Count(g.World));

        // Real-time waits: the effect runs to its end while game time stands still.
        g.World.Time.timeScale = 0f;
        g.Host.Step(6);
        Assert.False(runner.anim.GetBool("Evolution"));
        Assert.True(particle.gameObject.activeSelf);
        // Together with the six frames above, 51 frames or 1.02 s have passed since the effect
        // began.
        g.Host.Step(45);
        Assert.False(particle.gameObject.activeSelf);
    }

    [Fact]
    public void Bounce_lifts_the_body_and_brings_it_back()
    {
        var g = new GameSceneHost();
        var body = g.Runner.transform.GetChild(1);
        float rest = body.localPosition.Y;
        g.Game.gemCount = 20;
        g.Host.frameSeconds = 0.02;
        // Nine frames, 0.18 s, catch the body in the air; 40 more bring the total to 0.98 s.
        g.Host.Step(9);
        Assert.True(body.localPosition.Y > rest + 0.5f);
        g.Host.Step(40);
        Assert.Equal(rest, body.localPosition.Y, 3);
    }
}
