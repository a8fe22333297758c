using CardRunner.Game.Tests.Run;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Services;

/// <summary>Opens of the open-URL service, with the answer it gives.</summary>
sealed class RecordingServices(bool opens = true) : IPlatformServices
{
    public readonly List<string> Opened = new();
    public void PlaySound(AudioClip clip, float volume) { }
    public void Haptic() { }
    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        return opens;
    }
}

/// <summary>
/// The real game scene on the headless host, with the ad manager on a house network that follows the frames and
/// the service stand-ins as a test sets them up (consent asked and waiting for a tap, review dialog waiting, online).
/// </summary>
sealed class ServicesFixture
{
    public readonly HeadlessHost Host;
    public readonly ManualAdDispatcher Clock = new() { FollowFrames = true };
    public readonly RecordingServices Urls;
    public readonly ConsentForm Consent;
    public readonly InAppReview Review;
    public readonly Reachability Net;
    public World World => Host.World;
    public GameLog Log => World.Log;
    public MemorySaveStore Store => (MemorySaveStore)World.Save;
    public ADMob Ads => ADMob.Instance!;
    public Player Runner => Player.Instance!;

    public ServicesFixture(ConsentFormOptions? consent = null, InAppReviewOptions? review = null, Action<MemorySaveStore>? seed = null,
        bool urlOpens = true, AdBehaviour ads = AdBehaviour.Fill)
    {
        var world = new World();
        seed?.Invoke((MemorySaveStore)world.Save);
        world.Services = Urls = new RecordingServices(urlOpens);
        AdNetwork.Install(world, new AdNetworkOptions { Behaviour = ads, AutoClose = true, Dispatcher = Clock });
        Consent = ConsentForm.Install(world, consent ?? new ConsentFormOptions());
        Review = InAppReview.Install(world, review ?? new InAppReviewOptions());
        Net = Reachability.Install(world, new ReachabilityOptions());
        Host = new HeadlessHost(world);
        FirstSceneRecipe.AdManager(world, new AdSettings());
        world.Scenes.Register("GameScene", GameSceneRecipe.Build(GameSceneHost.Content));
        world.Scenes.Register("TradeScene", _ => { });
        world.Scenes.Register("MergeScene", _ => { });
    }

    /// <summary>Until the ad network has started and every format has loaded.</summary>
    public ServicesFixture AdsReady()
    {
        Host.RunSeconds(1.0);
        return this;
    }

    public ServicesFixture LoadGame()
    {
        World.Scenes.LoadScene("GameScene");
        Host.Step(2);
        return this;
    }

    public int Count(string line) => Log.Texts.Count(t => t == line);

    public static void Stage(MemorySaveStore s, int stage) => GameSceneHost.SeedStage(s, stage);
}
