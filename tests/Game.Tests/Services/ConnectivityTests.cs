/*
 * Checks what the game does when reachability changes: a connection alert appears, a run under way
 * is held, and both end when the network returns. The hub and run tests build a game with Game,
 * set f.Net.Simulated and step the host so that the scene sees the change before anything is
 * asserted. The trade and merge test installs its own Reachability into the world of those scenes'
 * fixtures, and two tests read internetReachability with no scene at all.
 */
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Services;

public class ConnectivityTests
{
    const string Alert = "ConnectionAlert";

    /// <summary>
    /// Consent is not required here, so no form covers the hub and swallows the tap that Start
    /// makes.
    /// </summary>
    static ServicesFixture Game() => new ServicesFixture(new ConsentFormOptions { Required = false }).LoadGame();

    static void Start(ServicesFixture f)
    {
        // Waiting for a distance above 5 proves the runner is moving, so an unchanged distance
        // later means it was held and not that it never set off.
        f.Host.Tap(new(540, 1500));
        Assert.True(f.Host.RunUntil(() => f.Runner.follower.distance > 5f, 120));
    }

    [Fact]
    public void Offline_before_the_first_touch_shows_the_alert_and_leaves_the_runner_alone()
    {
        var f = Game();
        Assert.Null(f.Host.FindActive(Alert));
        f.Net.Simulated = ReachabilityStatus.NotReachable;
        // The flag is set by hand, with no tap. It must still be true after the alert is up,
        // unlike in a touched run, where going offline clears it.
        f.Runner.IsStart = true;
        f.Host.Step(3);
        Assert.NotNull(f.Host.FindActive(Alert));
        Assert.Equal(InternetConnectionChecker.AlertText, AlertLine(f));
        Assert.True(f.Runner.IsStart);
    }

    static string AlertLine(ServicesFixture f) => f.Host.FindActive("ConnectionAlertText")!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(ReachabilityStatus.ReachableViaLocalAreaNetwork)]
    [InlineData(ReachabilityStatus.ReachableViaCarrierDataNetwork)]
    public void Offline_during_a_run_holds_the_runner_until_the_network_is_back(ReachabilityStatus back)
    {
        var f = Game();
        Start(f);
        f.Net.Simulated = ReachabilityStatus.NotReachable;
        f.Host.Step(2);
        // Read two steps after the network goes, once the hold has taken effect. The following
        // second must then add nothing, so the comparison is exact.
        float held = f.Runner.follower.distance;
        f.Host.RunSeconds(1);
        Assert.False(f.Runner.IsStart);
        Assert.Equal(held, f.Runner.follower.distance);
        Assert.NotNull(f.Host.FindActive(Alert));
        // The alert says what happens next.
        Assert.Equal(InternetConnectionChecker.AlertRunText, AlertLine(f));

        f.Net.Simulated = back;
        f.Host.RunSeconds(0.5);
        Assert.True(f.Runner.IsStart);
        // A restored flag alone would not prove movement. From a hold at 6, for example, the
        // runner must be past 16 half a second later.
        Assert.True(f.Runner.follower.distance > held + 10f);
        Assert.Null(f.Host.FindActive(Alert));
    }

    [Fact]
    public void Back_online_after_the_finish_the_runner_stays_stopped()
    {
        var f = Game();
        Start(f);
        // What the finish line does.
        f.Runner.IsStart = false;
        // With both flags off the run is over, so a reconnect that simply set IsStart again would
        // send a finished runner off.
        f.Runner.follower.follow = false;
        f.Net.Simulated = ReachabilityStatus.NotReachable;
        f.Host.Step(5);
        f.Net.Simulated = ReachabilityStatus.ReachableViaLocalAreaNetwork;
        f.Host.Step(5);
        Assert.False(f.Runner.IsStart);
        Assert.Null(f.Host.FindActive(Alert));
    }

    [Theory]
    [InlineData("TradeScene")]
    [InlineData("MergeScene")]
    public void The_alert_shows_offline_in_the_trade_and_merge_scenes_and_goes_when_the_network_is_back(string scene)
    {
        World world;
        HeadlessHost host;
        // The two fixtures have different types, so each branch reduces its own to a world, a host
        // and an action. Opening is kept as an action because the network has to be installed and
        // offline before the scene loads.
        Action open;
        if (scene == "TradeScene")
        {
            var t = new CardRunner.Game.Tests.Trade.TradeFixture();
            (world, host, open) = (t.World, t.Host, () => t.Open());
        }
        else
        {
            var m = new CardRunner.Game.Tests.Merge.MergeFixture();
            (world, host, open) = (m.World, m.Host, () => m.Open());
        }
        var net = Reachability.Install(world, new ReachabilityOptions());
        net.Simulated = ReachabilityStatus.NotReachable;
        open();
        host.Step(2);
        Assert.Equal(scene, world.Scenes.ActiveSceneName);
        Assert.NotNull(host.FindActive(Alert));
        net.Simulated = ReachabilityStatus.ReachableViaLocalAreaNetwork;
        host.Step(2);
        Assert.Null(host.FindActive(Alert));
    }

    [Fact]
    public void The_offline_option_reports_no_network_whatever_the_system_says()
    {
        var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("card-runner-offline");
        try
        {
            ServicesSetup.Install(host.World, new GameOptions { Offline = true, DataDir = dir.FullName }, null);
            Assert.Equal(ReachabilityStatus.NotReachable, Reachability.For(host.World).internetReachability);
            // A second world shows the order of precedence: the probe's answer is reported until
            // ForceOffline is set, and then the probe no longer counts.
            var online = Reachability.Install(new World(), new ReachabilityOptions { Probe = () => ReachabilityStatus.ReachableViaCarrierDataNetwork });
            Assert.Equal(ReachabilityStatus.ReachableViaCarrierDataNetwork, online.internetReachability);
            online.ForceOffline = true;
            Assert.Equal(ReachabilityStatus.NotReachable, online.internetReachability);
        }
        finally { ScratchFolder.Delete(dir); }
    }

    [Fact]
    public void A_system_that_cannot_tell_does_not_hold_the_player()
    {
        // The probe's exception does not reach the reader. A failed probe counts as being online,
        // so a run is not held for want of an answer.
        var r = Reachability.Install(new World(), new ReachabilityOptions { Probe = () => throw new InvalidOperationException("no netlink") });
        Assert.Equal(ReachabilityStatus.ReachableViaLocalAreaNetwork, r.internetReachability);
    }

    [Theory]
    [InlineData("TapText")]
    [InlineData("TapHand")]
    [InlineData(PausePanel.ButtonName)]
    public void The_alert_leaves_the_start_hint_and_the_corner_button_in_view(string hint)
    {
        var f = Game();
        f.Net.Simulated = ReachabilityStatus.NotReachable;
        f.Host.Step(3);
        var alert = f.Host.FindActive(Alert)!.GetComponent<RectTransform>()!.GetScreenRect();
        var covered = f.Host.FindActive(hint)!.GetComponent<RectTransform>()!.GetScreenRect();
        // Two rectangles are apart when one lies wholly past the other on at least one axis.
        // Touching edges pass: an alert from y 1500 to 1600 clears a hint from 1200 to 1500, but
        // not one from 1200 to 1501.
        Assert.True(alert.yMin >= covered.yMax || alert.yMax <= covered.yMin || alert.xMin >= covered.xMax || alert.xMax <= covered.xMin,
            $"the alert at {alert} covers {hint} at {covered}");
    }
}
