/*
 * Plays stage 1 of the game scene headlessly up to its WATCH AD gate and checks how the run
 * behaves around a rewarded ad. A nested fixture puts the ad network, the ad manager and the
 * scenes into one world; the tests then tap to start and step frames until a condition holds. One
 * test snapshots the runner, clocks, gate and a coroutine probe while the ad shows and compares
 * them again before closing it. The other leaves the network without an ad and expects a notice
 * instead.
 */
using System.Collections;
using CardRunner.Game.Tests.Run;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

/// <summary>A full-screen ad holds the game behind it, as a phone's system does, whatever the time scale.</summary>
public class AdHoldTests
{
    /// <summary>Counts frames and real-time ticks of the game's own routines.</summary>
    sealed class RoutineProbe : Behaviour
    {
        /// <summary>
        /// Both only count up, so equal readings at two moments mean that neither coroutine resumed
        /// in between.
        /// </summary>
        public int frames, realTicks;
        protected override void Start()
        {
            StartCoroutine(Frames());
            StartCoroutine(RealTicks());
        }

        IEnumerator Frames()
        {
            while (true) { frames++; yield return null; }
        }

        IEnumerator RealTicks()
        {
            while (true) { realTicks++; yield return new WaitForSecondsRealtime(0.1f); }
        }
    }

    sealed class Game
    {
        public readonly HeadlessHost Host;
        public World World => Host.World;
        public AdNetwork Network => AdNetwork.For(World);
        public ADMob Ads => ADMob.Instance!;
        public GameManager Manager => GameManager.Instance!;
        public Player Runner => Player.Instance!;
        /// <summary>
        /// Looked up anew at each read, so it follows the manager's current imageNum rather than
        /// the card carried when the test began.
        /// </summary>
        public CardDB Carried => Manager.cardManager.cardDBs[Manager.imageNum];

        /// <summary>
        /// The save is seeded before the scene loads, and the network is installed before the ad
        /// manager is built. The dispatcher follows the frames, so ad timing advances with the
        /// host's steps, and the last second of frames lets the scene settle before a test taps.
        /// </summary>
        public Game(int stage, AdBehaviour ads = AdBehaviour.Fill)
        {
            var world = new World();
            GameSceneHost.SeedStage((MemorySaveStore)world.Save, stage);
            AdNetwork.Install(world, new AdNetworkOptions { Behaviour = ads, Dispatcher = new ManualAdDispatcher { FollowFrames = true } });
            Reachability.Install(world, new ReachabilityOptions());
            FirstSceneRecipe.AdManager(world, new AdSettings());
            world.Scenes.Register(SceneNames.Game, GameSceneRecipe.Build(GameSceneHost.Content));
            world.Scenes.Register(SceneNames.Trade, _ => { });
            world.Scenes.Register(SceneNames.Merge, _ => { });
            Host = new HeadlessHost(world);
            world.Scenes.LoadScene(SceneNames.Game);
            Host.RunSeconds(1.0);
        }

        /// <summary>
        /// Turns seconds into frames at 60 a second, so 90 allows 5400 frames. Arguments are
        /// evaluated in order, so the message is built after the run and quotes the latest ten log
        /// lines.
        /// </summary>
        public void Until(Func<bool> condition, string what, double seconds) =>
            Assert.True(Host.RunUntil(condition, (int)(seconds * 60)), $"{what}; last lines: {string.Join(" | ", World.Log.Texts.TakeLast(10))}");
    }

    [Fact]
    public void The_watch_ad_gate_holds_the_run_behind_its_ad_until_it_closes_and_the_finish_is_then_seen()
    {
        var g = new Game(stage: 1);
        var probe = new GameObject(g.World, "Probe").AddComponent<RoutineProbe>();
        g.Host.Tap(GameSceneHost.Middle);
        Assert.True(g.Runner.isStartTouched);
        g.Until(() => g.Network.CurrentAd != null, "the WATCH AD gate never showed its ad", 90);
        Assert.True(g.Ads.IsActualImage);
        // One more frame passes before the snapshot, so movement made in the frame that opened the
        // ad is already part of it.
        g.Host.Step();

        var follower = g.Runner.follower;
        var gate = g.World.FindObjectsOfType<Gate>().Single(x => x.isReward);
        // Tuples compare element by element and exactly, so the smallest drift in position or time
        // fails the test. Unscaled time is included because a time scale of 0 would not explain
        // its standing still.
        var before = (follower.distance, g.Runner.transform.position, g.World.Time.time, g.World.Time.unscaledTime,
            probe.frames, probe.realTicks, gate.index, gate.timer);

        // The reward arrives while the ad still shows: the flag goes, isWatched is raised, time runs again...
        g.Until(() => g.Ads.isWatched, "the reward never arrived", 10);
        Assert.False(g.Ads.IsActualImage);
        Assert.Equal(1f, g.World.Time.timeScale);
        // The time scale is back at 1 while the ad is still up, so the stillness checked next
        // cannot come from the time scale.
        Assert.NotNull(g.Network.CurrentAd);
        // ...and still nothing behind the ad moves, however long the player looks at it.
        g.Host.RunSeconds(4);
        Assert.Equal(before, (follower.distance, g.Runner.transform.position, g.World.Time.time, g.World.Time.unscaledTime,
            probe.frames, probe.realTicks, gate.index, gate.timer));
        Assert.NotEqual(3, g.Carried.currentCardLevel);
        Assert.Null(g.World.Find("EngindUI"));

        g.Host.Click(AdScreen.CloseButtonName);
        Assert.Null(g.Network.CurrentAd);
        var log = g.World.Log.Texts.ToList();
        Assert.True(log.IndexOf("Rewarded ad rewarded the user. Type: Reward, amount: 1.") < log.IndexOf("Rewarded ad full screen content closed."));

        // The run goes on from where it stood: the final picture, then the finish and the podium.
        g.Until(() => g.Carried.currentCardLevel == 3, "the final picture never came", 1);
        Assert.False(g.Ads.isWatched);
        Assert.EndsWith("_lv3", g.Runner.GetComponentInChildren<CardDisplay>(true)!.picture!.name);
        Assert.True(follower.distance > before.distance);
        Assert.True(probe.frames > before.frames && probe.realTicks > before.realTicks);
        g.Until(() => !follower.follow, "the runner never reached the finish", 90);
        Assert.Contains(g.World.FindObjectsOfType<ParticleSystem>(), p => p.gameObject.activeInHierarchy && p.gameObject.name.Contains("onfett", StringComparison.Ordinal));
        g.Until(() => g.Manager.GetComponent<UIManager>()!.EngindUI!.activeSelf, "the result screen never opened", 4);
        Assert.Equal(3, g.Carried.currentCardLevel);
    }

    [Fact]
    public void With_no_ad_ready_the_watch_ad_gate_shows_the_no_ad_notice_and_the_run_goes_on_to_the_finish()
    {
        var g = new Game(stage: 1, AdBehaviour.None);
        g.Host.Tap(GameSceneHost.Middle);
        g.Until(() => g.World.Find("AdNotice") != null, "the WATCH AD gate said nothing", 90);
        Assert.Equal(FirstSceneRecipe.NoticeText, g.World.Find("AdNoticeText")!.GetComponent<Text>()!.text);
        Assert.Equal(1f, g.World.Time.timeScale);
        Assert.False(g.Ads.IsActualImage);
        g.Until(() => g.World.Find("AdNotice") == null, "the notice stayed", 1.6);
        // Either result screen ends the wait, as the test needs the run to finish, not a
        // particular outcome.
        g.Until(() => g.Manager.GetComponent<UIManager>()!.EngindUI!.activeSelf || g.Manager.GetComponent<UIManager>()!.EndingUITwo!.activeSelf,
            "the run never reached its result", 90);
        Assert.NotEqual(3, g.Carried.currentCardLevel);
    }
}
