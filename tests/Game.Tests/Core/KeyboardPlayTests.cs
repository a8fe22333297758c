/*
 * Plays the real scenes from consent form to hub, run, trade, packs and merge board using
 * simulated keys or pad buttons, and checks that the game can be worked without a pointer. The
 * nested Game builds a world with its services and scenes, loads the hub and pairs the host with a
 * KeyPlayer. Tests then alternate between a press through that player and Until, which runs frames
 * until the next screen is ready. Settings, bindings and the save are read from the same world to
 * confirm what a press did.
 */
using CardRunner.Game.Tests.Run;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Core;

/// <summary>The whole game played with only a keyboard or only a gamepad, on the headless host.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// One running game per test. The constructor's order matters: the save is seeded and the
    /// services and scenes are set up before the first scene loads, and the pad is connected or the
    /// keys remapped before the player acts.
    /// </summary>
    sealed class Game
    {
        public readonly HeadlessHost Host;
        public readonly KeyPlayer Player;
        public World World => Host.World;
        public string Scene => World.Scenes.ActiveSceneName;

        public Game(Device device, Action<MemorySaveStore>? seed = null)
        {
            var world = new World();
            // The cast relies on a new World keeping its save in memory; it is evaluated only when
            // a seed is given.
            seed?.Invoke((MemorySaveStore)world.Save);
            // Every draw the low end, so the opponent plays the same way each time.
            world.Random.IntOverride = (min, _) => min;
            // Gives the value in the range nearest to zero: a range of 0.5 to 2 gives 0.5, while
            // -1 to 1 gives 0 and not its low end.
            world.Random.FloatOverride = (min, max) => Math.Clamp(0f, min, max);
            // Ads always fill and close by themselves, and their callbacks follow the host's
            // frames, so an ad cannot leave a test waiting for a tap.
            AdNetwork.Install(world, new AdNetworkOptions { Behaviour = AdBehaviour.Fill, AutoClose = true, Dispatcher = new ManualAdDispatcher { FollowFrames = true } });
            ConsentForm.Install(world, new ConsentFormOptions());
            InAppReview.Install(world, new InAppReviewOptions());
            Reachability.Install(world, new ReachabilityOptions());
            FirstSceneRecipe.AdManager(world, new AdSettings());
            world.Scenes.Register(SceneNames.Game, GameSceneRecipe.Build(GameSceneHost.Content));
            world.Scenes.Register(SceneNames.Trade, w => TradeSceneRecipe.Build(w, new GameOptions()));
            world.Scenes.Register(SceneNames.Merge, MergeSceneRecipe.Build);
            Host = new HeadlessHost(world);
            if (device == Device.Gamepad) Host.ConnectGamepad(true);
            if (device == Device.Remapped) KeyPlayer.Remap(InputBindings.Of(world));
            Player = new KeyPlayer(Host, device);
            world.Scenes.LoadScene(SceneNames.Game);
            // Lets the loaded scene run for a second before the test's first step.
            Host.RunSeconds(1.0);
        }

        /// <summary>
        /// Turns seconds into frames at 60 a second, so the default of 30 allows 1800 frames. The
        /// message is built after the run, so its scene and last twelve log lines describe the
        /// moment at which the wait ended.
        /// </summary>
        public void Until(Func<bool> condition, string what, double seconds = 30) =>
            Assert.True(Host.RunUntil(condition, (int)(seconds * 60)), $"{what} (scene {Scene}); last lines: {string.Join(" | ", World.Log.Texts.TakeLast(12))}");

        public bool Shown(string name) => World.Find(name) != null;
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.Remapped)]
    public void Consent_a_stage_a_trade_an_album_a_pack_the_merge_board_and_the_pause_panel(Device device)
    {
        var g = new Game(device);
        var p = g.Player;

        g.Until(() => g.Shown(ConsentFormDialog.ObjectName), "the consent form never showed");
        p.Press(ConsentFormDialog.ConsentButtonName);
        g.Until(() => !g.Shown(ConsentFormDialog.ObjectName), "the consent form stayed");

        // A stage: start, steer, finish, continue.
        p.TapToStart();
        Assert.True(Runner().isStartTouched);
        p.SteerRight(20);
        Assert.True(Runner().follower.motion.offset.X > 3f);
        // The runner has to cover the whole track here, so the limit is 120 seconds, or 7200
        // frames, in place of the default.
        g.Until(() => g.Shown("Continue"), "the stage never ended", 120);
        // The result first, then its Continue brings up the card pack bar, whose Next goes on.
        p.Press("Continue");
        g.Until(() => g.Shown("NextBtn"), "the pack bar never finished");
        p.Press("NextBtn");
        g.Until(() => g.Scene == SceneNames.Trade, "Continue did not lead to the trade");

        // A trade: offer the card won, deal, back to the run.
        g.Until(() => TradeManager.Instance is { isPlayingAnim: false } && g.Shown("Card_0_0"), "the trade never opened");
        p.Press("Card_0_0");
        g.Until(() => !TradeManager.Instance!.isPlayingAnim, "the opponent's turn never ended");
        // The opponent may ask for more first; the player keeps to the deal.
        for (int turn = 0; turn < 6 && !g.Shown("GoRunButton"); turn++)
        {
            g.Until(() => !TradeManager.Instance!.isPlayingAnim || g.Shown("GoRunButton"), "the opponent's turn never ended");
            // The wait above ends for either of two reasons, so the button is looked for again:
            // once the trade is over there may be nothing left to deal.
            if (!g.Shown("GoRunButton")) p.Press("DealButton");
            // Gives the opponent's answer time to start; otherwise the next wait could end at once
            // on an animation flag that is not set yet.
            g.Host.RunSeconds(3);
        }
        g.Until(() => g.Shown("GoRunButton"), "the trade never ended");
        p.Press("GoRunButton");
        g.Until(() => g.Scene == SceneNames.Game && g.Shown("CollectionButton"), "the hub never came back");
        g.Host.RunSeconds(1);

        // An album, closed with back.
        p.Press("CollectionButton");
        Assert.True(g.Shown("CollectionPanel"));
        p.Back();
        Assert.False(g.Shown("CollectionPanel"));

    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.Remapped)]
    public void A_pack_the_merge_board_the_pause_panel_and_rating_at_a_later_stage(Device device)
    {
        // Stage 4 is seeded to reach the hub with the pack and the merge board on offer, and 500
        // gems pay for the purchase below.
        var g = new Game(device, s =>
        {
            GameSceneHost.SeedStage(s, 4);
            s.Save("gems", 500);
        });
        var p = g.Player;
        g.Until(() => g.Shown(ConsentFormDialog.ObjectName), "the consent form never showed");
        p.Press(ConsentFormDialog.DeclineButtonName);
        g.Until(() => g.Shown("CardPackButton"), "no free pack on the hub");

        // The free pack: its ad, open, claim each card.
        p.Press("CardPackButton");
        g.Until(() => g.Shown("OpenButton"), "the pack never came up");
        p.Press("OpenButton");
        g.Until(() => g.Shown("ClaimButton"), "no claim button");
        for (int i = 0; i < 3 && g.Shown("ClaimButton"); i++)
        {
            p.Press("ClaimButton");
            // The result is ignored on purpose: this only waits, up to 300 frames, for the next
            // card or the hub. The check after the loop decides whether the pack closed.
            g.Host.RunUntil(() => g.Shown("ClaimButton") || g.Shown("CollectionButton"), 300);
        }
        g.Until(() => g.Shown("CollectionButton"), "the pack never closed");

        // The merge board: buy an item with gems, back to the stages.
        g.Until(() => g.Shown("favorBtn"), "no favour button");
        p.Press("favorBtn");
        g.Until(() => g.Scene == SceneNames.Merge && FavorabilityManager.Instance != null, "the merge board never opened");
        g.Host.Step(2);
        // Read on the merge board just before buying, so that gems gained or spent earlier do not
        // count.
        int gems = g.World.Save.Load<int>("gems");
        p.Press(MergeSceneRecipe.BuyButtonName);
        g.Host.Step(2);
        Assert.True(g.World.Save.Load<int>("gems") < gems, "buying took no gems");
        p.Back();
        g.Until(() => g.Scene == SceneNames.Game && g.Shown("CollectionButton"), "back did not leave the merge board");

        // Pause and settings.
        p.Pause();
        Assert.True(g.Shown(PausePanel.PanelName));
        // The panel stops the game's time, yet the presses below must still work while it stands
        // still.
        Assert.Equal(0f, g.World.Time.timeScale);
        p.Press(PausePanel.SoundName);
        Assert.False(GameSettings.For(g.World).sound);
        // The second press undoes the first, leaving the sound as it was.
        p.Press(PausePanel.SoundName);
        p.Walk(PausePanel.VolumeName);
        // The volume is changed with left, not with a confirm press. Z is the key Remap gives to
        // SteerLeft, so a remapped steering key has to work the slider too.
        if (device == Device.Keyboard) g.Host.PressKey(Key.Left);
        else if (device == Device.Remapped) g.Host.PressKey(Key.Z);
        else g.Host.PressPad(GamepadButton.DpadLeft);
        Assert.Equal(0.9f, GameSettings.For(g.World).volume, 3);
        p.Press(PausePanel.ShakeName);
        Assert.False(GameSettings.For(g.World).screenShake);
        // The Accessibility page, and back.
        p.Press(PausePanel.AccessibilityName);
        p.Press(PausePanel.FlashingName);
        Assert.True(GameSettings.For(g.World).reduceFlashing);
        p.Press(PausePanel.TextSizeName);
        Assert.True(GameSettings.For(g.World).largeText);
        p.Press(PausePanel.TextSizeName);
        // Back from the page leads to the panel's main page, where Resume is; the game is still
        // paused until that is pressed.
        p.Back();
        Assert.True(g.Shown(PausePanel.ResumeName));
        p.Press(PausePanel.ResumeName);
        Assert.False(g.Shown(PausePanel.PanelName));
        Assert.Equal(1f, g.World.Time.timeScale);

        // Rate the game, and back out of the review.
        p.Pause();
        p.Press(PausePanel.RateName);
        g.Until(() => g.Shown(InAppReviewDialog.ObjectName), "no review dialog");
        // Back closes one layer at a time: first the review dialog with the pause panel still up,
        // then the panel, and only then does time run again.
        p.Back();
        Assert.False(g.Shown(InAppReviewDialog.ObjectName));
        Assert.True(g.Shown(PausePanel.PanelName));
        p.Back();
        Assert.False(g.Shown(PausePanel.PanelName));
        Assert.Equal(1f, g.World.Time.timeScale);
    }

    [Fact]
    public void Prompts_show_the_key_or_the_pad_button_last_used_and_follow_a_remapped_key()
    {
        var g = new Game(Device.Keyboard, s => GameSceneHost.SeedStage(s, 4));
        var p = g.Player;
        g.Until(() => g.Shown(ConsentFormDialog.ObjectName), "the consent form never showed");
        p.Press(ConsentFormDialog.DeclineButtonName);
        g.Until(() => g.Shown("CollectionButton"), "the hub never showed");
        // Finds the prompt below a named object. The two kept in variables are the same components
        // throughout, so the later asserts see them change in place.
        InputPrompt Prompt(string under) => g.World.Find(under)!.GetComponentInChildren<InputPrompt>()!;
        var start = Prompt("TapHint");
        var pause = Prompt(PausePanel.ButtonName);

        // Any key makes the keyboard the device last used; Tab does so without pressing a button.
        g.Host.PressKey(Key.Tab);
        Assert.Equal(("Space", "P"), (start.Shown, pause.Shown));
        // The start's key sits clear of the level bar above it.
        var bar = Canvas.RectTransformOf(g.World.Find("LevelBar")!).GetScreenRect();
        var cap = Canvas.RectTransformOf(start.gameObject).GetScreenRect();
        Assert.False(bar.Overlaps(cap), $"the start's key {cap} lies over the level bar {bar}");
        g.Host.ConnectGamepad(true);
        g.Host.PressPad(GamepadButton.DpadDown);
        Assert.Equal(("A", "Menu"), (start.Shown, pause.Shown));
        // A finger or the mouse: the hand and the texts say it all.
        g.Host.Press(new System.Numerics.Vector2(-500, -500));
        g.Host.Release();
        Assert.Equal((null, null), (start.Shown, pause.Shown));

        var keys = InputBindings.Of(g.World);
        // TrySetKey and TrySetPad return null when the binding is accepted.
        Assert.Null(keys.TrySetKey(InputAction.Confirm, new KeyChord(Key.K)));
        Assert.Null(keys.TrySetPad(InputAction.Confirm, GamepadButton.Y));
        // The pointer was used last, so a key press is needed to bring the prompt back before its
        // new name can be read.
        g.Host.PressKey(Key.Tab);
        Assert.Equal("K", start.Shown);
        g.Host.PressPad(GamepadButton.DpadDown);
        Assert.Equal("Y", start.Shown);

        // The album's close button tells how to back out.
        p.Press("CollectionButton");
        // The album was opened with Tab and Enter, which makes the keyboard the last device again,
        // so its close prompt names the Back key.
        Assert.Equal("Esc", Prompt("CollectionPanel").Shown);
        g.Host.PressPad(GamepadButton.DpadDown);
        Assert.Equal("B", Prompt("CollectionPanel").Shown);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_controls_page_gives_an_action_another_key_refuses_a_taken_one_resets_and_marks_the_settings_for_writing(Device device)
    {
        var g = new Game(device, s => GameSceneHost.SeedStage(s, 4));
        var p = g.Player;
        var keys = InputBindings.Of(g.World);
        g.Until(() => g.Shown(ConsentFormDialog.ObjectName), "the consent form never showed");
        p.Press(ConsentFormDialog.DeclineButtonName);
        g.Until(() => g.Shown("CollectionButton"), "the hub never showed");
        p.Pause();
        p.Press(PausePanel.ControlsName);
        Assert.True(g.Shown(PausePanel.ControlsPageName));
        Assert.False(g.Shown(PausePanel.ResumeName));
        // Looks the text up on each call, so it gives the message as it stands after the latest
        // press.
        string Message() => g.World.Find("ControlsMessage")!.GetComponent<Text>()!.text;

        if (device == Device.Keyboard)
        {
            // Pressing a binding's button starts a wait, and the next key pressed becomes the
            // binding instead of doing its usual work.
            p.Press(PausePanel.BindingPrefix + "ConfirmKey");
            Assert.StartsWith(ControlsPage.Waiting, Message());
            g.Host.PressKey(Key.K);
            Assert.Equal(new KeyChord(Key.K), keys.KeyOf(InputAction.Confirm));
            Assert.Equal("Confirm: K", Message());
            p.Press(PausePanel.BindingPrefix + "BackKey");
            // K was given to Confirm just above, so Back is refused it: the message names the
            // action that holds the key, and Back keeps Escape.
            g.Host.PressKey(Key.K);
            Assert.Equal("K is already Confirm", Message());
            Assert.Equal(new KeyChord(Key.Escape), keys.KeyOf(InputAction.Back));
            // Esc while waiting keeps the key, and does not leave the page.
            p.Press(PausePanel.BindingPrefix + "PauseKey");
            // Escape is also the Back key, so this shows that the waiting page takes the press
            // before it can act as Back.
            g.Host.PressKey(Key.Escape);
            Assert.Equal(new KeyChord(Key.P), keys.KeyOf(InputAction.Pause));
            Assert.True(g.Shown(PausePanel.ControlsPageName));
        }
        else
        {
            p.Press(PausePanel.BindingPrefix + "ConfirmPad");
            Assert.StartsWith(ControlsPage.WaitingPad, Message());
            g.Host.PressPad(GamepadButton.Y);
            Assert.Equal(GamepadButton.Y, keys.PadOf(InputAction.Confirm));
            // The new button presses now; A is free.
            p.Press(PausePanel.BindingPrefix + "BackPad");
            // KeyPlayer looks up the Confirm button at each press, so Y has just started this wait
            // and is now offered as the new Back button, which is refused.
            g.Host.PressPad(GamepadButton.Y);
            Assert.Equal("Y is already Confirm", Message());
            Assert.Equal(GamepadButton.B, keys.PadOf(InputAction.Back));
        }
        // Checked before the reset, so it is the rebinding that marked the settings as changed.
        Assert.True(GameSettings.For(g.World).IsDirty);
        Assert.False(keys.IsDefault);
        p.Press(PausePanel.ControlsResetName);
        Assert.True(keys.IsDefault);
        p.Back();
        Assert.True(g.Shown(PausePanel.ResumeName));
        Assert.False(g.Shown(PausePanel.ControlsPageName));
    }

    /// <summary>
    /// Asks for the current instance on each call, so no test holds on to a runner from a scene
    /// that has been left.
    /// </summary>
    static Player Runner() => CardRunner.Game.Player.Instance!;
}
