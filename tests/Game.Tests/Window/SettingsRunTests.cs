/*
 * Follows the settings file through whole headless runs on one data folder. Run plays five frames
 * of an empty scene and calls inRun during set-up, where a test changes the settings or keeps them
 * to read afterwards. Two calls of Run in one test play the part of closing the game and starting
 * it again.
 */
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Window;

/// <summary>The settings file across whole runs of the app without a window.</summary>
public sealed class SettingsRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cardrunner-settings-run").FullName;
    string SettingsPath => Path.Combine(_dir, GameSettings.FileName);

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    int Run(Action<World> inRun, out string error, bool mute = false)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int exit = GameRunner.Run(new AppOptions { Headless = true, DataDir = _dir, Frames = 5, Mute = mute }, o, e, w =>
        {
            w.Scenes.Register("Empty", _ => { });
            w.Scenes.LoadScene("Empty");
            inRun(w);
        });
        error = e.ToString();
        return exit;
    }

    [Fact]
    public void Settings_changed_in_one_run_are_there_in_the_next()
    {
        Assert.Equal(0, Run(w => { var s = GameSettings.For(w); s.volume = 0.3f; s.sound = false; s.screenShake = false; }, out _));
        // Filled in by the second run, so the values compared are those it loaded, not the object
        // the first run changed.
        GameSettings? seen = null;
        Assert.Equal(0, Run(w => seen = GameSettings.For(w), out _));
        Assert.Equal((0.3f, false, false), (seen!.volume, seen.sound, seen.screenShake));
    }

    [Fact]
    public void Mute_silences_the_run_without_changing_the_saved_switch()
    {
        GameSettings? seen = null;
        Assert.Equal(0, Run(w => seen = GameSettings.For(w), out _, mute: true));
        // Mute shows in effectiveVolume alone: the player's own switch stays on and no settings
        // file is written.
        Assert.Equal(0f, seen!.effectiveVolume);
        Assert.True(seen.sound);
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_damaged_settings_file_stops_the_start_with_its_name_and_is_kept()
    {
        // Well-formed JSON with a value of the wrong type, so the error has to come from checking
        // the value, not from parsing.
        const string broken = """{ "player": { "volume": "loud" } }""";
        File.WriteAllText(SettingsPath, broken);
        Assert.Equal(GameRunner.ExitBadStart, Run(_ => { }, out var error));
        Assert.Contains(SettingsPath, error);
        Assert.Contains("\"player.volume\" must be a number", error);
        Assert.Equal(broken, File.ReadAllText(SettingsPath));
    }
}
