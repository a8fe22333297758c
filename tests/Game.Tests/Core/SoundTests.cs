/*
 * Puts a HeardSounds in place of the world's platform services and counts clip names while real
 * input or game events happen. Listen is called once the scene is up, so sounds from the opening
 * are left out. Several tests run on after the event, so a sound played twice would be counted.
 */
using CardRunner.Game.Content;
using CardRunner.Game.Tests.Merge;
using CardRunner.Game.Tests.Run;
using CardRunner.Game.Tests.Trade;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

/// <summary>Which sounds reach the host, by clip name.</summary>
sealed class HeardSounds : IPlatformServices
{
    public readonly List<string> heard = new();
    /// <summary>
    /// Keeps the name whatever the volume, so a clip played at volume zero would still count as
    /// heard.
    /// </summary>
    public void PlaySound(AudioClip clip, float volume) => heard.Add(clip.name);
    public void Haptic() { }
    public bool OpenUrl(string url) => false;
    public int Count(string name) => heard.Count(h => h == name);
}

public class SoundTests
{
    static HeardSounds Listen(World w)
    {
        var ears = new HeardSounds();
        w.Services = ears;
        return ears;
    }

    [Fact]
    public void A_button_press_plays_one_tap_whether_clicked_or_pressed_by_key()
    {
        var g = new GameSceneHost();
        var ears = Listen(g.World);
        g.Host.Click(PausePanel.ButtonName);
        Assert.Equal(["tap"], ears.heard);
        // The click above opened the pause panel, which is what makes this button available to
        // focus and press by key.
        g.World.UI.Focus(g.World.Find(PausePanel.ShakeName)!.GetComponent<Button>());
        g.Host.PressKey(Key.Enter);
        Assert.Equal(["tap", "tap"], ears.heard);
    }

    [Fact]
    public void The_jump_pad_plays_its_sound_once()
    {
        var f = new TrackFixture([TrackFixture.Map(0, TrackFixture.Obj(TrackObjectKind.JumpPad, 100, 0))], null).Load();
        SoundBoard.Build(f.World);
        var ears = Listen(f.World);
        // Starts four units short of the pad placed at 100, so the jump comes within the one
        // second allowed.
        f.Runner.follower.SetDistance(96f);
        f.Runner.IsStart = true;
        Assert.True(f.RunUntil(() => f.Runner.anim!.GetBool("Jump"), 1));
        // Another second of running would bring out a repeated sound.
        f.Seconds(1);
        Assert.Equal(1, ears.Count("jump"));
    }

    [Fact]
    public void A_merge_and_a_new_grade_each_play_theirs_once()
    {
        var f = new MergeFixture().Boards([(0, 2), (1, 2)]).Open();
        var ears = Listen(f.World);
        f.DragSlot(0, 1);
        f.Host.Step(5);
        Assert.Equal(1, ears.Count("merge"));
        // Enough favour for a new grade, given only after the merge was counted.
        f.Fm.GainFavor(500f);
        f.Host.Step(5);
        Assert.Equal(1, ears.Count("gradeup"));
    }

    [Fact]
    public void The_trades_deal_plays_once_when_the_cards_change_hands()
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        var ears = Listen(f.World);
        f.Host.Click("Card_0_0");
        f.WaitForTurn();
        f.Host.Click("DealButton");
        // Waits for the ending screen, by which time the cards have changed hands.
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy));
        Assert.Equal(1, ears.Count("deal"));
    }

    [Fact]
    public void The_sound_switch_silences_every_sound_of_a_run()
    {
        var g = new GameSceneHost();
        var ears = Listen(g.World);
        GameSettings.For(g.World).sound = false;
        g.Host.Click(PausePanel.ButtonName);
        g.Host.Click(PausePanel.ResumeName);
        g.TapToStart();
        g.Host.RunSeconds(20);
        Assert.Empty(ears.heard);

        // Proves that the listener was still connected, so the silence above came from the switch.
        GameSettings.For(g.World).sound = true;
        g.Host.Click(PausePanel.ButtonName);
        Assert.Equal(["tap"], ears.heard);
    }
}
