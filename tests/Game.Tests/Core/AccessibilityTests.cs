using CardRunner.Game.Tests.Trade;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

/// <summary>Reduce flashing, text size, and what is told by more than colour.</summary>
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
    [InlineData("textSize", "\"huge\"", "\"player.textSize\" must be \"normal\" or \"large\", not the text \"huge\"")]
    [InlineData("textSize", "true", "\"player.textSize\" must be \"normal\" or \"large\", not true")]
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
            s.largeText = true;
            Assert.True(s.Save());
            Assert.Contains("\"textSize\": \"large\"", File.ReadAllText(path));
            var again = GameSettings.Load(path);
            Assert.Equal((true, 0.25f, 0.75f, true), (again.reduceFlashing, again.musicVolume, again.volume, again.largeText));
            File.WriteAllText(path, $$"""{ "player": { "{{name}}": {{wrong}} } }""");
            var e = Assert.Throws<SettingsFileException>(() => GameSettings.Load(path));
            Assert.Contains(message, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Each row: the layout's font size, window pixels per layout pixel, large or not, the size drawn.
    // The font's cap height is 0.7 of its size here; large brings a text up to a 30 layout-pixel cap, no bigger one down.
    [Theory]
    [InlineData(40f, 0.5f, false, 20f)]
    [InlineData(40f, 0.5f, true, 30f * 0.5f / 0.7f)]
    [InlineData(80f, 0.5f, true, 40f)]
    [InlineData(40f, 800f / 1920f, true, 30f * (800f / 1920f) / 0.7f)]
    public void Large_text_brings_every_smaller_text_up_to_one_cap_height_and_leaves_the_bigger_ones(float fontSize, float scale, bool large, float drawn) =>
        Assert.Equal(drawn, TextSize.Drawn(fontSize, scale, 0.7f, large), 3);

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
