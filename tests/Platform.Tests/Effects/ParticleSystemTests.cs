/*
 * Runs particle systems in a World frame by frame and checks how many particles live, when
 * emission ends and how particles move and fade. Make builds a system on its own object and Run
 * advances the world at 60 frames a second, so expected counts follow from rate, burst, lifetime
 * and time. The second class covers the list of active systems kept for drawing, which depends on
 * object visibility, the enabled flag and the world asked for.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The object is hidden before the component is added, so an inactive system has had no chance
    /// to play when the test first looks at it.
    /// </summary>
    static ParticleSystem Make(World w, Action<ParticleSystem> configure, bool active = true)
    {
        var go = new GameObject(w, "Fx");
        if (!active) go.SetActive(false);
        return go.AddComponent(new ParticleSystem(), configure);
    }

    /// <summary>
    /// Rounding keeps float error from dropping a frame: a product just under a whole number would
    /// otherwise be cut to one frame less. 0.25 s gives 15 frames.
    /// </summary>
    static void Run(World w, float seconds) { for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) w.Frame(1 / 60.0); }

    [Theory]
    [InlineData(10f, 0, 1f, 10)]
    [InlineData(30f, 0, 0.5f, 15)]
    [InlineData(10f, 5, 1f, 15)]
    [InlineData(0f, 12, 0.5f, 12)]
    public void Emission_rate_and_burst_give_the_count(float rate, int burst, float seconds, int expected)
    {
        var w = new World();
        // Lifetime and duration far exceed the run, so no particle is expected to die and the
        // burst comes once.
        var ps = Make(w, p => { p.emissionRate = rate; p.burstCount = burst; p.startLifetime = 10f; p.duration = 100f; });
        Run(w, seconds);
        // Rate times seconds plus burst, as in 10 * 1 + 5 = 15. One fewer is accepted because the
        // last particle may fall due just after the final frame.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void Stop_ends_emission_and_particles_die_out()
    {
        var w = new World();
        var ps = Make(w, p => { p.emissionRate = 50f; p.startLifetime = 0.5f; p.lifetimeVariance = 0f; });
        Run(w, 1f);
        Assert.True(ps.isPlaying);
        // With a fixed lifetime the count levels off at rate times lifetime: 50 * 0.5 = 25, give
        // or take a frame.
        Assert.InRange(ps.particleCount, 20, 26);
        ps.Stop();
        Assert.False(ps.isPlaying);
        Run(w, 0.25f);
        // Half a lifetime after Stop the younger particles are still alive; the next run takes the
        // total to 0.75 s, beyond the 0.5 s that the last one can live.
        Assert.True(ps.particleCount > 0);
        Run(w, 0.5f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Cap_limits_live_particles()
    {
        var w = new World();
        var ps = Make(w, p => { p.emissionRate = 1000f; p.startLifetime = 5f; p.maxParticles = 40; });
        Run(w, 1f);
        // Uncapped, 1000 a second with a 5 s life would give about 1000 by now.
        Assert.Equal(40, ps.particleCount);
    }

    [Fact]
    public void Non_looping_system_stops_after_its_duration()
    {
        var w = new World();
        var ps = Make(w, p => { p.loop = false; p.duration = 0.5f; p.emissionRate = 20f; p.startLifetime = 0.2f; p.lifetimeVariance = 0f; });
        Run(w, 0.4f);
        Assert.True(ps.isEmitting);
        Run(w, 0.2f);
        Assert.False(ps.isEmitting);
        // This brings the total to 0.9 s. The last particle is born by 0.5 s and lives 0.2 s, so
        // none is left after about 0.7 s.
        Run(w, 0.3f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Activating_the_object_plays_and_hiding_clears()
    {
        var w = new World();
        var ps = Make(w, p => { p.burstCount = 30; p.emissionRate = 0f; p.startLifetime = 3f; }, active: false);
        Run(w, 0.1f);
        Assert.False(ps.isPlaying);
        ps.gameObject.SetActive(true);
        // No frame runs between showing the object and this check, so activation itself must start
        // the system.
        Assert.True(ps.isPlaying);
        Run(w, 0.1f);
        Assert.Equal(30, ps.particleCount);
        ps.gameObject.SetActive(false);
        // Hiding clears at once too, although the 3 s lifetime has hardly begun.
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Same_setup_gives_the_same_particles_and_game_draws_are_untouched()
    {
        float[] Positions(out int gameDraw)
        {
            var w = new World(seed: 7);
            var ps = ParticlePresets.Confetti(Make(w, _ => { }));
            Run(w, 0.5f);
            gameDraw = w.Random.Range(0, 1000000);
            // Folds position and red into one float per particle so two runs can be compared as
            // plain arrays.
            return ps.Particles.ToArray().Select(p => p.position.X + p.position.Y * 3 + p.color.r).ToArray();
        }
        var a = Positions(out var drawA);
        var b = Positions(out var drawB);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        // The game's draw must equal the first draw of a fresh generator with the same seed. Had
        // the confetti taken numbers from w.Random, this one would come later in the sequence.
        Assert.Equal(new GameRandom(7).Range(0, 1000000), drawA);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_fades()
    {
        var w = new World();
        var ps = Make(w, p => { p.burstCount = 20; p.emissionRate = 0f; p.startSpeed = 0f; p.speedVariance = 0f; p.gravity = 1f; p.startLifetime = 1f; p.lifetimeVariance = 0f; });
        Run(w, 0.5f);
        foreach (var p in ps.Particles)
        {
            // Half a second of free fall is about 0.5 * 9.81 * 0.25 = 1.23, so the bound leaves
            // room for stepping and the starting spread.
            Assert.True(p.position.Y < -0.9f, $"y {p.position.Y}");
            // Halfway through a life of one second, alpha should be near 0.5.
            Assert.InRange(p.color.a, 0.4f, 0.6f);
        }
    }

    [Theory]
    [InlineData("confetti")]
    [InlineData("sparkles")]
    [InlineData("smoke")]
    [InlineData("hearts")]
    public void Presets_emit(string preset)
    {
        var w = new World();
        var ps = Make(w, p =>
        {
            // The last arm serves "hearts" and would also take a misspelt name, so a new preset
            // needs its own arm as well as its InlineData row.
            _ = preset switch
            {
                "confetti" => ParticlePresets.Confetti(p),
                "sparkles" => ParticlePresets.Sparkles(p),
                "smoke" => ParticlePresets.Smoke(p),
                _ => ParticlePresets.Hearts(p),
            };
        });
        Run(w, 0.3f);
        Assert.True(ps.particleCount > 0);
        Assert.True(ps.particleCount <= ps.maxParticles);
    }
}

public class ParticleRegistryTests
{
    [Fact]
    public void Renderer_sees_only_shown_and_enabled_systems()
    {
        var w = new World();
        var a = new GameObject(w, "A").AddComponent<ParticleSystem>();
        var b = new GameObject(w, "B").AddComponent<ParticleSystem>();
        var c = new GameObject(w, "C").AddComponent<ParticleSystem>();
        // Two separate ways to drop out of the list: b through its hidden object, c through its
        // own enabled flag.
        b.gameObject.SetActive(false);
        c.enabled = false;
        Assert.Equal(new[] { a }, ParticleSystem.ActiveSystems(w));
        b.gameObject.SetActive(true);
        Component.Destroy(a.gameObject);
        // A frame passes before the list is read again, so the test does not require Destroy to
        // act immediately.
        w.Frame(0.02);
        Assert.Equal(new[] { b }, ParticleSystem.ActiveSystems(w));
        // A new world lists nothing even while b is active elsewhere, so the list must be kept per
        // world.
        Assert.Empty(ParticleSystem.ActiveSystems(new World()));
    }
}
