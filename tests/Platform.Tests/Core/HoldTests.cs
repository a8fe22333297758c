/*
 * Holds a world, runs frames behind the hold and checks what stood still, what went on and what
 * catches up after the release. Counter records the game's callbacks, Waiter records which
 * coroutine waits have ended, and Overlay stands for the ad in front, which goes on updating. Hold
 * and Release are given the same key object, and frames are stepped by hand at 0.02 s, so the
 * times can be worked out exactly.
 */
using System.Collections;

namespace CardRunner.Platform.Tests.Core;

/// <summary>A held world (a full-screen ad in front of it) runs nothing of the game and lets no game time pass.</summary>
public class HoldTests
{
    sealed class Counter : Behaviour
    {
        public int starts, fixedSteps, updates, lates;
        protected internal override void Start() => starts++;
        protected internal override void FixedUpdate() => fixedSteps++;
        protected internal override void Update() => updates++;
        protected internal override void LateUpdate() => lates++;
    }

    /// <summary>
    /// The interface is what sets it apart from Counter: it marks a behaviour that still gets its
    /// updates during a hold.
    /// </summary>
    sealed class Overlay : Behaviour, IRunsWhileHeld
    {
        public int updates;
        public float realSeconds;
        protected internal override void Update()
        {
            updates++;
            realSeconds += Time.unscaledDeltaTime;
        }
    }

    sealed class Waiter : Behaviour
    {
        public readonly List<string> done = new();
        public IEnumerator Wait(object what, string name)
        {
            yield return what;
            done.Add(name);
        }
    }

    static readonly object Ad = new();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Nothing_of_the_game_runs_and_no_game_time_passes_whatever_the_time_scale(float timeScale)
    {
        var w = new World();
        var game = new GameObject(w, "game").AddComponent<Counter>();
        var overlay = new GameObject(w, "ad").AddComponent<Overlay>();
        var waiter = new GameObject(w, "waiter").AddComponent<Waiter>();
        // One frame before the hold lets the first behaviours start. It also gives the overlay its
        // first update, which the totals below include.
        w.Frame(0.02);
        waiter.StartCoroutine(waiter.Wait(null!, "next frame"));
        waiter.StartCoroutine(waiter.Wait(new WaitForSeconds(0.01f), "scaled"));
        waiter.StartCoroutine(waiter.Wait(new WaitForSecondsRealtime(0.01f), "real"));
        waiter.StartCoroutine(waiter.Wait(new WaitForFixedUpdate(), "fixed"));
        waiter.StartCoroutine(waiter.Wait(new WaitForEndOfFrame(), "end of frame"));
        waiter.StartCoroutine(waiter.Wait(new WaitUntil(() => true), "condition"));
        var (fixedSteps, updates, lates) = (game.fixedSteps, game.updates, game.lates);
        double time = w.Time.time, real = w.Time.unscaledTime, since = w.Time.realtimeSinceStartup;
        int queued = 0;

        w.Hold(Ad);
        w.Time.timeScale = timeScale;
        // Added during the hold, so even its Start has to wait for the release.
        var late = new GameObject(w, "late").AddComponent<Counter>();
        w.MainThread.Enqueue(() => queued++);
        // 50 frames of 0.02 s make 1 s, far more than the 0.01 s waits need, so a wait that still
        // counted would have ended.
        for (int i = 0; i < 50; i++) w.Frame(0.02);

        Assert.Equal((fixedSteps, updates, lates), (game.fixedSteps, game.updates, game.lates));
        Assert.Equal(0, late.starts);
        Assert.Empty(waiter.done);
        Assert.Equal(time, w.Time.time);
        // Unscaled time stops as well; of the clocks checked here only realtimeSinceStartup moves
        // on, by the full second.
        Assert.Equal(real, w.Time.unscaledTime);
        Assert.Equal(0f, w.Time.deltaTime);
        // The screen in front and the main-thread queue go on, on real time.
        Assert.Equal(1, queued);
        // One update before the hold and 50 during it; 51 times 0.02 s gives the 1.02 s below.
        Assert.Equal(51, overlay.updates);
        Assert.Equal(1.02f, overlay.realSeconds, 3);
        Assert.Equal(since + 1.0, w.Time.realtimeSinceStartup, 6);

        w.Release(Ad);
        // Set back because at a scale of 0 the scaled wait would get no game time and could not
        // end.
        w.Time.timeScale = 1f;
        w.Frame(0.02);
        Assert.Equal(1, late.starts);
        Assert.Equal(updates + 1, game.updates);
        // Sorted by name, so the order in which the waits end within the frame is left open.
        Assert.Equal(["condition", "end of frame", "fixed", "next frame", "real", "scaled"], waiter.done.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_real_time_wait_resumes_after_the_hold_with_what_was_left_of_it()
    {
        var w = new World();
        var waiter = new GameObject(w, "waiter").AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Wait(new WaitForSecondsRealtime(1f), "real"));
        for (int i = 0; i < 20; i++) w.Frame(0.02); // 0.4 s
        w.Hold(Ad);
        for (int i = 0; i < 150; i++) w.Frame(0.02); // 3 s behind the ad
        w.Release(Ad);
        // 0.4 s before the hold and 29 frames (0.58 s) after it make 0.98 s, just short of the 1 s
        // wait; the next frame completes it.
        for (int i = 0; i < 29; i++) w.Frame(0.02);
        Assert.Empty(waiter.done);
        w.Frame(0.02);
        Assert.Equal(["real"], waiter.done);
    }

    [Fact]
    public void A_scene_asked_for_behind_the_hold_is_built_once_it_ends()
    {
        var w = new World();
        int built = 0;
        w.Scenes.Register("A", _ => built++);
        w.Frame(0.02);
        w.Hold(Ad);
        // The main-thread queue runs during a hold, so the request does get through, and only the
        // building of the scene waits.
        w.MainThread.Enqueue(() => w.Scenes.LoadScene("A"));
        w.Frame(0.02);
        w.Frame(0.02);
        Assert.Equal(0, built);
        Assert.True(w.Scenes.IsLoading);
        w.Release(Ad);
        w.Frame(0.02);
        Assert.Equal(1, built);
    }
}
