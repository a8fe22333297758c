/*
 * Runs the game headless and checks what opens and closes the pause panel, and that game time
 * stands still while it is up. The tests send input through the host, step frames, then look for
 * the panel and read timeScale, where 0 is stopped and 1 is running. A timeScale of 0 set by a
 * test itself stands for another holder of the game, such as an ad, and the panel must then stay
 * closed. The last test follows the panel's changes into the settings file.
 */
using CardRunner.Game.Tests.Cards;
using CardRunner.Game.Tests.Run;
using CardRunner.Game.Tests.Services;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class PauseTests
{
    public enum Open { Escape, Start, CornerButton }
    public enum Close { Escape, PadB, Start, ResumeButton }

    /// <summary>
    /// The enum's type picks the overload, and Open.Escape and Close.Escape press the same key:
    /// whether that opens or closes depends on the panel's state at that moment. A new enum member
    /// needs a case here, or nothing is pressed and the next assertion fails.
    /// </summary>
    static void Do(HeadlessHost h, Open how)
    {
        switch (how)
        {
            case Open.Escape: h.PressKey(Key.Escape); break;
            case Open.Start: h.PressPad(GamepadButton.Start); break;
            case Open.CornerButton: h.Click(PausePanel.ButtonName); break;
        }
    }

    static void Do(HeadlessHost h, Close how)
    {
        switch (how)
        {
            case Close.Escape: h.PressKey(Key.Escape); break;
            case Close.PadB: h.PressPad(GamepadButton.B); break;
            case Close.Start: h.PressPad(GamepadButton.Start); break;
            case Close.ResumeButton: h.Click(PausePanel.ResumeName); break;
        }
    }

    [Fact]
    public void A_gamepad_pulled_out_under_an_ad_pauses_the_game_once_the_ad_is_gone()
    {
        var g = new GameSceneHost().TapToStart();
        g.Host.ConnectGamepad(true);
        g.Host.Step(30);
        // Something else holds the game (as an ad does): the panel cannot open yet.
        g.World.Time.timeScale = 0f;
        g.Host.ConnectGamepad(false);
        // Ten frames pass with the pad gone and time held elsewhere. The loss has to be remembered
        // through them, because the panel is expected one frame after time is given back.
        g.Host.Step(10);
        Assert.Null(g.Host.FindActive(PausePanel.PanelName));
        g.World.Time.timeScale = 1f;
        g.Host.Step();
        Assert.NotNull(g.Host.FindActive(PausePanel.PanelName));
        Assert.Equal(0f, g.World.Time.timeScale);
    }

    [Theory]
    [InlineData(Open.Escape, Close.Escape)]
    [InlineData(Open.Start, Close.Start)]
    [InlineData(Open.CornerButton, Close.ResumeButton)]
    [InlineData(Open.Escape, Close.PadB)]
    public void Pausing_a_run_stops_game_time_and_resuming_gives_it_back(Open open, Close close)
    {
        var g = new GameSceneHost().TapToStart();
        g.Host.ConnectGamepad(true);
        g.Host.Step(30);
        Do(g.Host, open);
        Assert.NotNull(g.Host.FindActive(PausePanel.PanelName));
        Assert.Equal(0f, g.World.Time.timeScale);
        // Both values are taken after the panel has opened and are compared exactly later: stopped
        // time adds nothing, so no tolerance is needed.
        float at = g.Follower.distance;
        double time = g.World.Time.time;
        g.Host.RunSeconds(2);
        Assert.Equal(at, g.Follower.distance);
        Assert.Equal(time, g.World.Time.time);
        Assert.Contains(PauseMenu.LogOpened, g.World.Log.Texts);

        Do(g.Host, close);
        Assert.Null(g.Host.FindActive(PausePanel.PanelName));
        Assert.Equal(1f, g.World.Time.timeScale);
        g.Host.Step(10);
        // A timeScale of 1 alone would not show that the run goes on, so the follower must also
        // have moved within ten frames.
        Assert.True(g.Follower.distance > at);
        Assert.Contains(PauseMenu.LogResumed, g.World.Log.Texts);
    }

    public enum Away { Window, Gamepad }

    [Theory]
    [InlineData(Away.Window)]
    [InlineData(Away.Gamepad)]
    public void Leaving_the_window_or_pulling_the_pad_out_pauses_the_run_and_coming_back_leaves_the_panel_up(Away away)
    {
        var g = new GameSceneHost().TapToStart();
        g.Host.ConnectGamepad(true);
        g.Host.Step(10);
        if (away == Away.Window) g.World.SetApplicationPaused(true);
        else g.Host.ConnectGamepad(false);
        // The panel may need one frame to appear after the window or the pad is lost.
        g.Host.Step();
        Assert.NotNull(g.Host.FindActive(PausePanel.PanelName));
        Assert.Equal(0f, g.World.Time.timeScale);
        if (away == Away.Gamepad) Assert.Contains(PauseMenu.LogPadRemoved, g.World.Log.Texts);
        if (away == Away.Window) g.World.SetApplicationPaused(false);
        else g.Host.ConnectGamepad(true);
        // Coming back must not resume by itself; after five frames the panel is still up, and it
        // takes the Escape below to start time again.
        g.Host.Step(5);
        Assert.NotNull(g.Host.FindActive(PausePanel.PanelName));
        g.Host.PressKey(Key.Escape);
        Assert.Equal(1f, g.World.Time.timeScale);
    }

    [Fact]
    public void Escape_backs_out_of_the_topmost_panel_before_it_pauses()
    {
        var h = new CardsHost(owned: [(1, 2, 1)]);
        h.Click("CollectionButton");
        h.Click("Card7");
        Assert.True(h.Shown("ShowCurrentCard"));

        // Each press closes one layer: the first the card, the second the collection, and the
        // third finds nothing open and pauses.
        h.Host.PressKey(Key.Escape);
        Assert.False(h.Shown("ShowCurrentCard"));
        Assert.True(h.Shown("CollectionPanel"));
        h.Host.PressKey(Key.Escape);
        Assert.False(h.Shown("CollectionPanel"));
        // Guards against a single press both closing the album and opening the pause panel.
        Assert.False(h.Shown(PausePanel.PanelName));
        h.Host.PressKey(Key.Escape);
        Assert.True(h.Shown(PausePanel.PanelName));
        Assert.Equal(0f, h.TimeScale);
    }

    [Fact]
    public void The_corner_pause_button_is_covered_by_an_album_and_free_again_on_the_hub()
    {
        var h = new CardsHost(owned: [(1, 2, 1)]);
        h.Host.Click(PausePanel.ButtonName);
        Assert.True(h.Shown(PausePanel.PanelName));
        h.Host.Click(PausePanel.ResumeName);

        h.Click("CollectionButton");
        // The host's click throws when something lies over its target, so the exception is the
        // proof that the album covers the button. The message is checked as well, so that an
        // InvalidOperationException with another cause does not pass.
        var covered = Assert.Throws<InvalidOperationException>(() => h.Host.Click(PausePanel.ButtonName));
        Assert.Contains("covered", covered.Message);
        h.Host.PressKey(Key.Escape);
        Assert.False(h.Shown("CollectionPanel"));
        h.Host.Click(PausePanel.ButtonName);
        Assert.True(h.Shown(PausePanel.PanelName));
    }

    [Fact]
    public void No_pause_while_a_rewarded_ad_holds_the_game_and_a_scene_switch_never_leaves_it_stopped()
    {
        var g = new GameSceneHost();
        g.World.Time.timeScale = 0f;
        g.Host.PressKey(Key.Escape);
        Assert.Null(g.Host.FindActive(PausePanel.PanelName));
        g.World.Time.timeScale = 1f;

        g.Host.PressKey(Key.Escape);
        Assert.NotNull(g.Host.FindActive(PausePanel.PanelName));
        // The scene is switched while the panel is open and time is at 0. Nobody resumes, so the 1
        // expected below has to come from the switch itself.
        g.World.Scenes.LoadScene("TradeScene");
        g.Host.Step(2);
        Assert.Equal(1f, g.World.Time.timeScale);
    }

    [Fact]
    public void The_panels_switches_apply_at_once_and_show_their_state()
    {
        var g = new GameSceneHost();
        var s = GameSettings.For(g.World);
        g.Host.Click(PausePanel.ButtonName);
        g.Host.Click(PausePanel.SoundName);
        g.Host.Click(PausePanel.ShakeName);
        g.Host.Click(PausePanel.FullscreenName);
        // One click each gives off, off and on, so the test relies on a fresh world starting with
        // sound and shake on and full screen off.
        Assert.Equal((false, false, true), (s.sound, s.screenShake, s.fullscreen));
        string Label(string button) => g.World.Find(button)!.GetComponentInChildren<Text>()!.text;
        Assert.Equal(("Sound: off", "Screen shake: off", "Full screen: on"), (Label(PausePanel.SoundName), Label(PausePanel.ShakeName), Label(PausePanel.FullscreenName)));
        // With the sound off the volume cannot be set; switched back on, it can.
        Assert.False(g.World.Find(PausePanel.VolumeName)!.GetComponent<Slider>()!.IsInteractable());
        g.Host.Click(PausePanel.SoundName);
        var slider = g.World.Find(PausePanel.VolumeName)!.GetComponent<Slider>()!;
        Assert.True(slider.IsInteractable());
        // Setting the slider must reach both the setting and the label: 0.25 is shown as 25%.
        slider.value = 0.25f;
        Assert.Equal(0.25f, s.volume);
        Assert.Equal("Effects 25%", g.World.Find("VolumeLabel")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(Close.Escape)]
    [InlineData(Close.PadB)]
    [InlineData(Close.Start)]
    [InlineData(Close.ResumeButton)]
    public void Closing_the_panel_writes_what_was_changed_on_it_to_the_settings_file(Close close)
    {
        var dir = Directory.CreateTempSubdirectory("card-runner-pause");
        try
        {
            string file = Path.Combine(dir.FullName, GameSettings.FileName);
            var g = new GameSceneHost();
            // The PadB and Start cases need a connected pad.
            g.Host.ConnectGamepad(true);
            // Installed before the first click, so that the panel changes settings bound to the
            // temporary file and not to another one. The file does not exist yet, and loading it
            // must not create it.
            GameSettings.Install(g.World, GameSettings.Load(file, g.World.Log));
            g.Host.Click(PausePanel.ButtonName);
            g.Host.Click(PausePanel.SoundName);
            g.Host.Click(PausePanel.ShakeName);
            // Two settings have changed and there is still no file: closing the panel is what
            // writes it.
            Assert.False(File.Exists(file));

            Do(g.Host, close);
            Assert.Null(g.Host.FindActive(PausePanel.PanelName));
            // Loaded afresh from disk, so the check does not rest on the object the panel changed
            // in memory.
            var saved = GameSettings.Load(file);
            Assert.Equal((false, false), (saved.sound, saved.screenShake));
        }
        finally { ScratchFolder.Delete(dir); }
    }
}
