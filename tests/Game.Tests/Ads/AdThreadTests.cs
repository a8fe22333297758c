/*
 * Runs the ad network on a real background thread and checks that its reward reaches the game only
 * through the main-thread queue. The test earns a reward by stepping frames, stops stepping until
 * the handler is queued, confirms that no game state has changed, then steps once and sees it
 * applied. A log sink records which thread wrote each text.
 */
using System.Collections.Concurrent;
using CardRunner.Game.Tests.Core;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

public class AdThreadTests
{
    sealed class ThreadSink : ILogSink
    {
        public readonly ConcurrentDictionary<string, int> threadOf = new();
        /// <summary>
        /// Lines arrive from several threads, hence the concurrent dictionary; TryAdd keeps the
        /// thread of a text's first appearance and ignores repeats.
        /// </summary>
        public void Write(LogLine line) => threadOf.TryAdd(line.Text, Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void Rewards_from_the_network_thread_change_the_game_only_on_the_main_thread()
    {
        var stage = new StageFixture();
        var sink = new ThreadSink();
        stage.World.Log.AddSink(sink);
        var network = AdNetwork.Install(stage.World, new AdNetworkOptions
        {
            Dispatcher = new AdThreadDispatcher(),
            InitSeconds = 0,
            LoadSeconds = 0,
            RewardedSeconds = 0.1f,
            RewardedClosableAfterSeconds = 0.1f,
        });
        new GameObject(stage.World, "ADMob").AddComponent(new ADMob());
        stage.Load();
        var ads = ADMob.Instance!;
        Assert.True(SpinWait.SpinUntil(() => ads.IsRewardedAdLoaded(0), TimeSpan.FromSeconds(10)));

        ads.IsRewardCardPack = true;
        ads.ShowRewardedAd(0);
        // Set to 0 so that the handler's return to 1 is visible and can be tied to the frame that
        // runs it.
        stage.World.Time.timeScale = 0f;
        var house = network.CurrentAd!;
        for (int i = 0; i < 100 && !house.RewardEarned; i++) stage.Step();
        Assert.True(house.RewardEarned);

        // No frame runs now: the network thread may only queue the handler.
        Assert.True(SpinWait.SpinUntil(() => stage.World.MainThread.Count > 0, TimeSpan.FromSeconds(10)));
        Assert.True(ads.IsRewardCardPack);
        Assert.False(ads.isWatched);
        Assert.Equal(0f, stage.World.Time.timeScale);

        stage.Step();
        Assert.True(ads.isWatched);
        Assert.False(ads.IsRewardCardPack);
        Assert.Equal(1f, stage.World.Time.timeScale);
        // The test steps the frames itself, so its own thread is the game's main thread.
        int main = Environment.CurrentManagedThreadId;
        Assert.Equal(main, sink.threadOf["Rewarded ad rewarded the user. Type: Reward, amount: 1."]);
        Assert.NotEqual(main, sink.threadOf["Rewarded ad recorded an impression."]);
        Assert.NotEqual(main, sink.threadOf.First(kv => kv.Key.StartsWith("Rewarded ad loaded with response : ", StringComparison.Ordinal)).Value);
    }
}
