/*
 * Drives the hub, pack, result and pause screens with simulated key or pad presses and checks
 * which control holds the focus afterwards. The tests build a CardsHost at stage 4 and mostly act
 * through a KeyPlayer, whose Walk moves the focus and whose Focused is null while the focus is not
 * visible. After a screen change they step the host a frame or two before reading the focus, to
 * give it time to move.
 */
using CardRunner.Game.Tests.Cards;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Core;

/// <summary>Where the focus goes when screens come and go, for a player with keys or a pad.</summary>
public class FocusTests
{
    /// <summary>
    /// Connects the pad here because KeyPlayer only sends presses and connects nothing itself.
    /// </summary>
    static (CardsHost h, KeyPlayer p) Start(Device device)
    {
        var h = new CardsHost(stage: 4);
        if (device == Device.Gamepad) h.Host.ConnectGamepad(true);
        return (h, new KeyPlayer(h.Host, device));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_banner_is_never_focused_however_far_the_focus_goes(Device device)
    {
        var h = new CardsHost(stage: 4);
        if (device == Device.Gamepad) h.Host.ConnectGamepad(true);
        Assert.True(h.Shown("Banner"), "the banner is not up");
        Assert.DoesNotContain("Banner", h.World.UI.FocusCandidates().Select(c => c.name));

        // Names are gathered and checked after the walk; a round with nothing focused adds null,
        // hence the nullable strings.
        var seen = new HashSet<string?>();
        var keys = device == Device.Keyboard
            ? new Action[] { () => h.Host.PressKey(Key.Tab), () => h.Host.PressKey(Key.Down) }
            : new Action[] { () => h.Host.PressPad(GamepadButton.DpadDown), () => h.Host.PressPad(GamepadButton.DpadRight) };
        for (int i = 0; i < 40; i++)
        {
            // Index 1 is picked at i = 4, 9, 14 and so on to 39, so the 40 rounds press the first
            // key 32 times and the second 8 times.
            keys[i % 5 == 4 ? 1 : 0]();
            seen.Add(h.World.UI.focused?.name);
        }
        Assert.DoesNotContain("Banner", seen);
        // Proves that the focus really travelled; a focus that never moved would also avoid the
        // banner.
        Assert.Contains("CollectionButton", seen);
        Assert.Null(AdNetwork.For(h.World).CurrentAd);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void A_pack_takes_the_focus_to_Open_then_to_Claim_each_time_it_comes_back(Device device)
    {
        var (h, p) = Start(device);
        p.Press("CardPackButton");
        Assert.True(h.Host.RunUntil(() => h.Shown("OpenButton"), 600), "the pack never came up");
        h.Host.Step();
        Assert.Equal("OpenButton", p.Focused);

        p.Submit();
        // The press that opens the pack must not bring up the pause panel as well.
        Assert.False(h.Shown(PausePanel.PanelName));
        for (int claim = 0; claim < 3; claim++)
        {
            Assert.True(h.Host.RunUntil(() => h.Shown("ClaimButton"), 400), $"claim {claim} never came");
            h.Host.Step();
            Assert.Equal("ClaimButton", p.Focused);
            p.Submit();
            Assert.False(h.Shown(PausePanel.PanelName));
        }
        // The last claim starts a new stage.
        Assert.True(h.Host.RunUntil(() => h.World.Log.Texts.Contains("Stage : 4"), 120));
    }

    [Fact]
    public void A_result_screen_takes_the_focus_to_Continue_unless_the_player_already_moved_it()
    {
        var h = new CardsHost(stage: 4, seed: s => s.Save("Percentage", 0f));
        var p = new KeyPlayer(h.Host, Device.Keyboard);
        // A key press makes the focus visible; until then Focused would give null whatever is
        // selected.
        h.Host.PressKey(Key.Tab);
        h.Hub.canvas!.SetActive(false);
        h.Hub.EngindUI!.SetActive(true);
        h.Host.Step(2);
        Assert.Equal("Continue", p.Focused);

        // On the other screen Continue is held back; a choice made meanwhile is kept when it appears.
        h.Hub.EngindUI!.SetActive(false);
        h.Hub.EndingUITwo!.SetActive(true);
        h.Host.Step(2);
        // EpicCard is chosen while Continue is still held back, so the last assert shows that its
        // arrival did not take the focus.
        p.Walk("EpicCard");
        h.Seconds(2.5);
        Assert.NotNull(h.World.Find("Continue"));
        Assert.Equal("EpicCard", p.Focused);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Closing_a_panel_gives_the_focus_back_to_the_button_that_opened_it(Device device)
    {
        var (h, p) = Start(device);
        p.Press("EpicCollectionButton");
        Assert.True(h.Shown("EpicShowThree"));
        // Moves on inside the panel first, so that the focus has to travel back when the panel
        // closes.
        p.Walk("EpicSlot2");
        p.Back();
        Assert.False(h.Shown("EpicShowThree"));
        h.Host.Step();
        Assert.Equal("EpicCollectionButton", p.Focused);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_pause_panel_opens_on_Resume_its_pages_on_their_first_choice_and_Back_returns_to_the_page_button(Device device)
    {
        var (h, p) = Start(device);
        p.Pause();
        h.Host.Step();
        Assert.Equal(PausePanel.ResumeName, p.Focused);

        // Pairs a page's button with the control focused when that page opens; the controls page
        // starts on the SteerLeft key binding, on a pad too.
        foreach (var (button, first) in new[]
                 {
                     (PausePanel.ControlsName, PausePanel.BindingPrefix + InputAction.SteerLeft + "Key"),
                     (PausePanel.AccessibilityName, PausePanel.FlashingName),
                 })
        {
            p.Press(button);
            h.Host.Step(2);
            Assert.Equal(first, p.Focused);
            // Back from a page goes up one level only: the panel stays open and Resume is on show
            // again.
            p.Back();
            h.Host.Step(2);
            Assert.True(h.Shown(PausePanel.ResumeName));
            Assert.Equal(button, p.Focused);
        }
        // The panel opened again starts on Resume however it was left.
        p.Press(PausePanel.ResumeName);
        Assert.False(h.Shown(PausePanel.PanelName));
        p.Pause();
        h.Host.Step();
        Assert.Equal(PausePanel.ResumeName, p.Focused);
    }
}
