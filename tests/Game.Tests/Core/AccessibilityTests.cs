using CardRunner.Game.Tests.Trade;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

/// <summary>Reduce flashing, and what is told by more than colour.</summary>
public class AccessibilityTests
{
    // Each row: reduce flashing, the burst asked for, the stream per second, the particles after half a second.
    [Theory]
    [InlineData(false, 60, 20f, 70)]
    [InlineData(true, 60, 20f, 17)]
    public void Reduce_flashing_makes_bursts_and_streams_of_particles_a_quarter_as_many(bool calm, int burst, float rate, int expected)
    {
        var w = new World();
        GameSettings.For(w).reduceFlashing = calm;
        var ps = new GameObject(w, "Fx").AddComponent(new ParticleSystem(), p =>
        {
            p.burstCount = burst;
            p.emissionRate = rate;
            p.startLifetime = 10f;
            p.duration = 100f;
            p.maxParticles = 500;
        });
        for (int i = 0; i < 30; i++) w.Frame(1 / 60.0);
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    // Each row: a choice of the pause panel kept in the settings, a wrong value for it, what the start says of it.
    [Theory]
    [InlineData("reduceFlashing", "1", "\"player.reduceFlashing\" must be true or false")]
    [InlineData("musicVolume", "2", "\"player.musicVolume\" must be from 0 to 1, not 2")]
    public void A_choice_is_remembered_and_a_wrong_value_for_it_is_reported(string name, string wrong, string message)
    {
        var dir = Directory.CreateTempSubdirectory("card-runner-choice").FullName;
        try
        {
            var path = Path.Combine(dir, GameSettings.FileName);
            var s = GameSettings.Load(path);
            s.reduceFlashing = true;
            s.musicVolume = 0.25f;
            s.volume = 0.75f;
            Assert.True(s.Save());
            var again = GameSettings.Load(path);
            Assert.Equal((true, 0.25f, 0.75f), (again.reduceFlashing, again.musicVolume, again.volume));
            File.WriteAllText(path, $$"""{ "player": { "{{name}}": {{wrong}} } }""");
            var e = Assert.Throws<SettingsFileException>(() => GameSettings.Load(path));
            Assert.Contains(message, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_selected_star_tab_is_marked_by_a_bar_under_it_not_only_by_its_colour()
    {
        var f = new TradeFixture().OpenAndWaitForOpening();
        bool Marked(int tab) => f.World.Find(TradeSceneUI.TabNames[tab])!.transform.Find("Selected")!.gameObject.activeSelf;
        f.Host.Click(TradeSceneUI.TabNames[2]);
        f.Host.Step();
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(Marked));
        f.Host.Click(TradeSceneUI.TabNames[0]);
        f.Host.Step();
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(Marked));
    }
}
