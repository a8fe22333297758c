/*
 * Exercises GameSettings against a real file in a temporary folder: a test writes the file or
 * leaves it out, loads it, changes values, saves, and then checks a second load or the exact text
 * on disk. The last two tests take another path: they attach settings to a World, play a sound or
 * a haptic, and read from a Recorder what reached the platform services. xUnit builds a new
 * instance of the class for each test case, so no case sees another's folder, and Dispose removes
 * it afterwards.
 */
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Save;

public sealed class GameSettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("card-runner-settings").FullName;
    string PathOf => System.IO.Path.Combine(_dir, GameSettings.FileName);

    /// <summary>
    /// A folder that can't be removed because of an IOException is left behind and doesn't fail the
    /// test. Other exception types still come through.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Choices_survive_a_restart_and_the_files_other_sections_are_kept()
    {
        // The file starts with no "player" section, so the load has to fall back to defaults and
        // the save has to add the section beside the two that are already there.
        File.WriteAllText(PathOf, """{ "ads": { "isTestAD": false }, "review": { "REVIEW_URL": "https://store.example/x" } }""");
        var s = GameSettings.Load(PathOf);
        s.sound = false;
        s.volume = 0.35f;
        s.screenShake = false;
        s.fullscreen = true;
        s.window = new WindowPlacement(120, 80, 600, 1000);
        Assert.True(s.IsDirty);
        Assert.True(s.Save());

        // A second instance has only the file to go by, so the values below prove what was written
        // and not what the first object remembers. The volume is compared exactly: 0.35 in the
        // file must parse back to the same float.
        var again = GameSettings.Load(PathOf);
        Assert.Equal((false, 0.35f, false, true), (again.sound, again.volume, again.screenShake, again.fullscreen));
        Assert.Equal(new WindowPlacement(120, 80, 600, 1000), again.window);
        var text = File.ReadAllText(PathOf);
        Assert.Contains("\"isTestAD\": false", text);
        Assert.Contains("https://store.example/x", text);
        // A finished save leaves no temporary file under this name.
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void The_bytes_written_for_a_state_stay_the_same_and_other_sections_are_kept_as_read()
    {
        // Another part's section in the file's own way of writing: a comment, a trailing comma, a key twice, a
        // number as written, a text beyond ASCII; the player's section sits between the others and keeps its place.
        File.WriteAllText(PathOf, """
            {
              // written by hand
              "ads": { "isTestAD": false, "bannerAdUnitId": "ca-app-pub/1", "bannerAdUnitId": "ca-app-pub/2", },
              "player": { "sound": true },
              "tool": { "ratio": 1.50, "name": "Zoë <x>", "list": [1, null, {"a": []}], "none": null }
            }
            """);
        var s = GameSettings.Load(PathOf);
        s.sound = false;
        s.volume = 0.35f;
        // Music volume is written with three decimals: 0.1234 appears as 0.123 in the expected
        // text.
        s.musicVolume = 0.1234f;
        s.reduceFlashing = true;
        s.largeText = true;
        s.fullscreen = true;
        // Negative positions are legal and must keep their sign in the file.
        s.window = new WindowPlacement(-20, 40, 600, 1000);
        // Null means the binding was accepted. Each of the two calls changes one half of an
        // action, yet the file then holds both halves: "confirm" gets its new pad button Y
        // together with the key Space, and "pause" gets Shift+M together with the pad button
        // Start.
        Assert.Null(s.keys.TrySetKey(InputAction.Pause, new KeyChord(Key.M, Shift: true)));
        Assert.Null(s.keys.TrySetPad(InputAction.Confirm, GamepadButton.Y));
        Assert.True(s.Save());
        Assert.Equal("""
            {
              "ads": {
                "isTestAD": false,
                "bannerAdUnitId": "ca-app-pub/2"
              },
              "player": {
                "sound": false,
                "volume": 0.35,
                "musicVolume": 0.123,
                "screenShake": true,
                "reduceFlashing": true,
                "textSize": "large",
                "fullscreen": true,
                "window": {
                  "x": -20,
                  "y": 40,
                  "width": 600,
                  "height": 1000
                },
                "keys": {
                  "confirm": {
                    "key": "Space",
                    "pad": "Y"
                  },
                  "pause": {
                    "key": "Shift\u002BM",
                    "pad": "Start"
                  }
                }
              },
              "tool": {
                "ratio": 1.50,
                "name": "Zo\u00EB \u003Cx\u003E",
                "list": [
                  1,
                  null,
                  {
                    "a": []
                  }
                ],
                "none": null
              }
            }
            """.ReplaceLineEndings("\n"), File.ReadAllText(PathOf));

        // A new file holds the player's section alone, the defaults written out.
        File.Delete(PathOf);
        // The constructor is used without Load, and Save writes even though no setting was
        // changed. SaveIfChanged, in the next test, writes nothing in that state.
        Assert.True(new GameSettings(PathOf).Save());
        // "window" and "keys" are left out because no placement was set and no binding was
        // changed.
        Assert.Equal("""
            {
              "player": {
                "sound": true,
                "volume": 1,
                "musicVolume": 0.6,
                "screenShake": true,
                "reduceFlashing": false,
                "textSize": "normal",
                "fullscreen": false
              }
            }
            """.ReplaceLineEndings("\n"), File.ReadAllText(PathOf));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_nothing_is_written_until_something_changes()
    {
        var s = GameSettings.Load(PathOf);
        Assert.Equal((true, GameSettings.DefaultVolume, true, false), (s.sound, s.volume, s.screenShake, s.fullscreen));
        Assert.Null(s.window);
        // True here means that nothing went wrong, not that something was written: the next line
        // checks that there is still no file.
        Assert.True(s.SaveIfChanged());
        Assert.False(File.Exists(PathOf));
    }

    /// <summary>
    /// Each row pairs a file's text with a part of the message it must cause. The rows also fix
    /// which fault is named first: an unknown name such as "top" is reported although "y", "width"
    /// and "height" are missing too. An explicit null counts as a wrong value, not as an absent
    /// entry. 3000000000 lies above the int maximum of 2147483647 and must be refused, not wrapped.
    /// The last row spells out the known settings in order, so adding a setting means changing that
    /// row.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[1, 2]", "expected an object")]
    [InlineData("""{ "player": 3 }""", "\"player\" must be an object")]
    [InlineData("""{ "player": { "sound": "yes" } }""", "\"player.sound\" must be true or false, not the text \"yes\"")]
    [InlineData("""{ "player": { "volume": 1.5 } }""", "\"player.volume\" must be from 0 to 1")]
    [InlineData("""{ "player": { "volume": true } }""", "\"player.volume\" must be a number")]
    [InlineData("""{ "player": { "shake": false } }""", "unknown setting \"player.shake\"")]
    [InlineData("""{ "player": { "window": { "x": 1, "y": 2, "width": 30, "height": 900 } } }""", "\"player.window.width\" must be at least 64")]
    [InlineData("""{ "player": { "window": { "x": 1, "y": 2, "width": 500 } } }""", "\"player.window.height\" must be a whole number")]
    [InlineData("""{ "player": null }""", "\"player\" must be an object, not null")]
    [InlineData("""{ "player": { "sound": null } }""", "\"player.sound\" must be true or false, not null")]
    [InlineData("""{ "player": { "musicVolume": "0.5" } }""", "\"player.musicVolume\" must be a number, not the text \"0.5\"")]
    [InlineData("""{ "player": { "volume": 1e300 } }""", "\"player.volume\" must be from 0 to 1")]
    [InlineData("""{ "player": { "fullscreen": [true] } }""", "\"player.fullscreen\" must be true or false, not a list")]
    [InlineData("""{ "player": { "window": 5 } }""", "\"player.window\" must be an object with x, y, width and height, not the number 5")]
    [InlineData("""{ "player": { "window": { "x": 1.5 } } }""", "\"player.window.x\" must be a whole number, not the number 1.5")]
    [InlineData("""{ "player": { "window": { "x": 1, "y": 3000000000, "width": 500, "height": 900 } } }""", "\"player.window.y\" must be a whole number, not the number 3000000000")]
    [InlineData("""{ "player": { "window": { "x": 1, "y": -200000, "width": 500, "height": 900 } } }""", "\"player.window.y\" must be at least -100000, not -200000")]
    [InlineData("""{ "player": { "window": { "x": 1, "top": 2 } } }""", "unknown setting \"player.window.top\"; known: x, y, width, height")]
    [InlineData("""{ "player": { "sound": true, "shake": null } }""", "unknown setting \"player.shake\"; known: sound, volume, musicVolume, screenShake, reduceFlashing, textSize, fullscreen, window, keys")]
    public void A_damaged_file_is_reported_by_name_and_entry_and_left_as_it_is(string json, string message)
    {
        File.WriteAllText(PathOf, json);
        var e = Assert.Throws<SettingsFileException>(() => GameSettings.Load(PathOf));
        // The message opens with the full path, so a player or a log reader can tell which file to
        // mend.
        Assert.StartsWith(PathOf + ": ", e.Message);
        Assert.Contains(message, e.Message);
        // A failed load must not repair, empty or rewrite the file.
        Assert.Equal(json, File.ReadAllText(PathOf));
    }

    [Fact]
    public void A_file_broken_while_the_game_runs_is_not_overwritten_and_the_choice_stays_in_memory()
    {
        var log = new GameLog();
        var s = GameSettings.Load(PathOf, log);
        // The file is broken only after a good load. To notice it, Save has to read the file again
        // before writing, which is also how it keeps sections belonging to others.
        File.WriteAllText(PathOf, "{ broken");
        s.volume = 0.2f;
        Assert.False(s.Save());
        Assert.Equal("{ broken", File.ReadAllText(PathOf));
        Assert.Contains(log.Errors, l => l.Contains(PathOf) && l.Contains("not valid JSON"));
        Assert.Equal(0.2f, s.volume);
        // The change hasn't reached the disk, so the settings stay dirty.
        Assert.True(s.IsDirty);
    }

    [Fact]
    public void A_saved_full_screen_choice_outlives_the_next_write_of_another_setting()
    {
        File.WriteAllText(PathOf, """{ "player": { "fullscreen": true } }""");
        var s = GameSettings.Load(PathOf);
        // Only the volume changes, so the full-screen value in the new file has to come from what
        // was loaded.
        s.volume = 0.4f;
        Assert.True(s.Save());
        Assert.True(GameSettings.Load(PathOf).fullscreen);

        // Off for one run (--window) keeps the remembered choice too.
        var run = GameSettings.Load(PathOf);
        // The override sets what this run shows, while the remembered choice stays true. If the
        // save took the value shown, the last assertion would find false.
        run.SetFullscreenForRun(false);
        run.volume = 0.6f;
        Assert.True(run.Save());
        Assert.True(GameSettings.Load(PathOf).fullscreen);
    }

    [Fact]
    public void Full_screen_for_one_run_is_shown_but_not_saved()
    {
        var s = GameSettings.Load(PathOf);
        s.SetFullscreenForRun(true);
        Assert.True(s.fullscreen);
        // Gives the save a real change to write, so the override has its chance to leak into the
        // file.
        s.volume = 0.5f;
        s.Save();
        Assert.False(GameSettings.Load(PathOf).fullscreen);
    }

    // Each row: switch, volume, muted for the run, the volume a sound plays at.
    [Theory]
    [InlineData(true, 1f, false, 1f)]
    [InlineData(true, 0.4f, false, 0.4f)]
    [InlineData(false, 1f, false, 0f)]
    [InlineData(true, 1f, true, 0f)]
    public void Sounds_follow_the_switch_the_volume_and_mute(bool sound, float volume, bool muted, float heard)
    {
        var w = new World();
        var host = new Recorder();
        w.Services = host;
        // These settings are built without a path and attached to the world, where the audio
        // source finds them.
        GameSettings.Install(w, new GameSettings { sound = sound, volume = volume, mutedForRun = muted });
        var src = new GameObject(w, "Source").AddComponent<AudioSource>();
        src.PlayOneShot(new AudioClip("tap", null, 0.1f));
        Haptics.LightImpact(w);
        // A silent sound is not handed over at volume 0; it isn't handed over at all. With the
        // switch on and volume 0.4 the list is [0.4], and with the run muted it is empty. The
        // haptic is counted separately and must add no entry.
        Assert.Equal(heard > 0 ? [heard] : [], host.volumes);
    }

    [Fact]
    public void Screen_shake_off_keeps_the_impact_logged_but_still()
    {
        var w = new World();
        var host = new Recorder();
        w.Services = host;
        // Nothing was installed for this world, so For has to supply the settings itself. It must
        // also give the same object each time, or the change made here would not reach the haptic
        // call.
        GameSettings.For(w).screenShake = false;
        Haptics.LightImpact(w);
        Assert.Equal(0, host.haptics);
        // The log line is written before or apart from the check of the switch, so an impact can
        // be traced even when the device stays still.
        Assert.Contains(Haptics.LogText, w.Log.Texts);
        GameSettings.For(w).screenShake = true;
        Haptics.LightImpact(w);
        // Only the second impact counts; the one made while the switch was off is not caught up
        // later.
        Assert.Equal(1, host.haptics);
    }

    sealed class Recorder : IPlatformServices
    {
        /// <summary>
        /// Holds the volumes in the order they were played. An empty list means no sound reached
        /// the platform.
        /// </summary>
        public readonly List<float> volumes = new();
        public int haptics;
        public void PlaySound(AudioClip clip, float volume) => volumes.Add(volume);
        public void Haptic() => haptics++;
        public bool OpenUrl(string url) => false;
    }
}
