using CardRunner.Game.Tests.Core;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

/// <summary>The game scene with the ad manager alive beside it, on a house ad network driven by a test clock that follows the frames.</summary>
sealed class AdsFixture
{
    public readonly StageFixture Stage;
    public readonly ManualAdDispatcher Clock = new() { FollowFrames = true };
    public readonly AdNetwork Network;
    public readonly CanvasGroup Notice;
    public World World => Stage.World;
    public GameLog Log => World.Log;
    public ADMob Ads => ADMob.Instance!;
    public GameManager Game => Stage.Game;

    public AdsFixture(AdBehaviour behaviour = AdBehaviour.Fill, bool autoClose = true, Action<MemorySaveStore>? seed = null,
        bool isTestAD = true, bool loadGameScene = true)
    {
        Stage = new StageFixture(seed);
        Network = AdNetwork.Install(World, new AdNetworkOptions { Behaviour = behaviour, AutoClose = autoClose, Dispatcher = Clock });
        var go = FirstSceneRecipe.AdManager(World, new AdSettings { isTestAD = isTestAD });
        Notice = ADMob.Instance!.uiElement!;
        if (loadGameScene) Stage.Load();
    }

    /// <summary>Real seconds in frames of 0.02 s.</summary>
    public void Seconds(double seconds) => Stage.Step((int)Math.Round(seconds / 0.02));

    /// <summary>Until the network has started and every format has loaded (or failed to).</summary>
    public AdsFixture Ready()
    {
        Seconds(1.0);
        return this;
    }

    public int Count(string line) => Log.Texts.Count(t => t == line);

    public float TimeScale { get => World.Time.timeScale; set => World.Time.timeScale = value; }

    /// <summary>What a waiting screen does: raise a flag, ask for the ad, stop game time.</summary>
    public void AskForReward(Action<ADMob> raise, int idx = 0)
    {
        raise(Ads);
        Ads.ShowRewardedAd(idx);
        TimeScale = 0f;
    }
}
