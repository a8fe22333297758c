/*
 * Pins down the order in which a World runs behaviour callbacks, coroutines, destruction, saves
 * and scene switches. Each test builds its own World and drives it by calling Frame with a length
 * in seconds, so no real time passes. Small private behaviours and a renderer append to lists, and
 * the tests compare those lists with the expected order. The frame length matters: at normal time
 * scale a 0.02 second frame yields exactly one fixed step, which the exact call lists rely on,
 * while a 1/60 second frame does not always yield one.
 */
using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Core;

public class LifecycleTests
{
    sealed class Probe : Behaviour
    {
        public readonly List<string> calls = new();
        public string label = "";
        protected internal override void Awake() => calls.Add(label + "Awake");
        protected internal override void OnEnable() => calls.Add(label + "OnEnable");
        protected internal override void Start() => calls.Add(label + "Start");
        protected internal override void FixedUpdate() => calls.Add(label + "Fixed");
        protected internal override void Update() => calls.Add(label + "Update");
        protected internal override void LateUpdate() => calls.Add(label + "Late");
        protected internal override void OnDisable() => calls.Add(label + "OnDisable");
        protected internal override void OnDestroy() => calls.Add(label + "OnDestroy");
    }

    [Fact]
    public void First_frame_runs_in_documented_order()
    {
        var w = new World();
        var p = new GameObject(w, "a").AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent when the object is active; Start waits for
        // the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.calls);
        w.Frame(0.02);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late" }, p.calls);
    }

    [Fact]
    public void Hidden_panel_is_created_when_first_shown_and_started_once()
    {
        var w = new World();
        var go = new GameObject(w, "panel");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        w.Frame(0.02);
        // A behaviour added to an inactive object gets no callback at all, not even Awake, however
        // many frames pass.
        Assert.Empty(p.calls);
        go.SetActive(true);
        // Hiding and showing again before the next frame adds an OnDisable and OnEnable pair but
        // no second Awake, and Start still runs once, in the frame that follows.
        go.SetActive(false);
        go.SetActive(true);
        w.Frame(0.02);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Fixed", "Update", "Late" }, p.calls);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_updates()
    {
        var w = new World();
        var p = new GameObject(w, "a").AddComponent<Probe>();
        w.Frame(0.02);
        // Drops the calls of the first frame so that only what follows the disabling is compared.
        p.calls.Clear();
        p.enabled = false;
        w.Frame(0.02);
        Assert.Equal(new[] { "OnDisable" }, p.calls);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_with_children()
    {
        var w = new World();
        var parent = new GameObject(w, "p");
        var child = new GameObject(w, "c", parent.transform);
        var pc = child.AddComponent<Probe>();
        w.Frame(0.02);
        pc.calls.Clear();
        // Destroy only marks the object. The next frame still gives the child its fixed, normal
        // and late updates, and then the parent goes together with its children, OnDisable before
        // OnDestroy.
        Component.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        w.Frame(0.02);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "Fixed", "Update", "Late", "OnDisable", "OnDestroy" }, pc.calls);
        Assert.Null(w.Find("c"));
    }

    [Fact]
    public void Batch_defers_awake_until_references_are_set()
    {
        var w = new World();
        Probe a, b;
        // Awake and OnEnable are held back until the using block ends, so objects made inside it
        // can be wired to each other before their Awake reads those references.
        using (w.BatchCreation())
        {
            a = new GameObject(w, "a").AddComponent<Probe>();
            b = new GameObject(w, "b").AddComponent<Probe>();
            Assert.Empty(a.calls);
        }
        Assert.Equal(new[] { "Awake", "OnEnable" }, a.calls);
        Assert.Equal(new[] { "Awake", "OnEnable" }, b.calls);
    }

    sealed class Counter : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// Scaled time adds up across frames and is spent in steps of 0.02 seconds. Sixty frames of
    /// 1/60 make 1 second, hence 50 steps; ten frames of 0.02 at half speed make 0.1 seconds, hence
    /// 5; at scale 0 no time builds up and no step runs.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02, 10, 10)]
    [InlineData(1f, 1 / 60.0, 60, 50)]
    [InlineData(0f, 0.02, 10, 0)]
    [InlineData(0.5f, 0.02, 10, 5)]
    public void Fixed_steps_follow_scaled_time(float scale, double frame, int frames, int expectedSteps)
    {
        var w = new World();
        var c = new GameObject(w, "c").AddComponent<Counter>();
        w.Time.timeScale = scale;
        for (int i = 0; i < frames; i++) w.Frame(frame);
        Assert.Equal(expectedSteps, c.steps);
    }

    sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// The "end" entry appears only once the given wait is over; a null wait means the next
        /// frame.
        /// </summary>
        public IEnumerator Waits(YieldInstruction? wait, string label)
        {
            log.Add(label + " start");
            yield return wait;
            log.Add(label + " end");
        }
        /// <summary>
        /// Waits for a routine that is already running rather than starting one. Both this and
        /// Inner log the frame number, so the two endings can be compared.
        /// </summary>
        public IEnumerator Outer(Routine inner)
        {
            yield return inner;
            log.Add("outer resumed at " + World.Time.frameCount);
        }
        public IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add("inner done at " + World.Time.frameCount);
        }
    }

    [Fact]
    public void Realtime_wait_finishes_while_time_is_stopped_but_scaled_and_fixed_waits_do_not()
    {
        var w = new World();
        var r = new GameObject(w, "r").AddComponent<Runner>();
        w.Time.timeScale = 0f;
        r.StartCoroutine(r.Waits(new WaitForSecondsRealtime(0.5f), "real"));
        r.StartCoroutine(r.Waits(new WaitForSeconds(0.5f), "scaled"));
        r.StartCoroutine(r.Waits(new WaitForFixedUpdate(), "fixed"));
        // Sixty frames give 1 second of real time but no scaled time and no fixed steps, so only
        // the realtime wait can end.
        for (int i = 0; i < 60; i++) w.Frame(1 / 60.0);
        Assert.Contains("real end", r.log);
        Assert.DoesNotContain("scaled end", r.log);
        Assert.DoesNotContain("fixed end", r.log);
        w.Time.timeScale = 1f;
        // Forty frames are about 0.67 scaled seconds, more than the 0.5 the scaled wait needs.
        for (int i = 0; i < 40; i++) w.Frame(1 / 60.0);
        Assert.Contains("scaled end", r.log);
        Assert.Contains("fixed end", r.log);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_right_after_it_ends()
    {
        var w = new World();
        var r = new GameObject(w, "r").AddComponent<Runner>();
        var inner = r.StartCoroutine(r.Inner());
        r.StartCoroutine(r.Outer(inner));
        for (int i = 0; i < 20; i++) w.Frame(1 / 60.0);
        // The last word of each line is the frame number. Single throws if a routine never
        // finished or logged twice, so equal numbers prove that the waiting routine resumed in the
        // very frame the inner one ended.
        var innerDone = r.log.Single(l => l.StartsWith("inner", StringComparison.Ordinal)).Split(' ').Last();
        var outerDone = r.log.Single(l => l.StartsWith("outer", StringComparison.Ordinal)).Split(' ').Last();
        Assert.Equal(innerDone, outerDone);
    }

    [Fact]
    public void Hiding_the_owner_stops_its_routines()
    {
        var w = new World();
        var r = new GameObject(w, "r").AddComponent<Runner>();
        var routine = r.StartCoroutine(r.Waits(new WaitForSeconds(0.1f), "x"));
        r.gameObject.SetActive(false);
        // Showing the owner again must not revive the routine; the 20 frames that follow cover
        // 0.33 seconds, well past its 0.1 second wait.
        r.gameObject.SetActive(true);
        for (int i = 0; i < 20; i++) w.Frame(1 / 60.0);
        Assert.False(routine.IsRunning);
        Assert.DoesNotContain("x end", r.log);
    }

    [Fact]
    public void End_of_frame_and_next_frame_waits()
    {
        var w = new World();
        var r = new GameObject(w, "r").AddComponent<Runner>();
        w.Frame(1 / 60.0);
        r.StartCoroutine(r.Waits(null, "next"));
        r.StartCoroutine(r.Waits(new WaitForEndOfFrame(), "eof"));
        Assert.DoesNotContain("next end", r.log);
        // One frame is enough for both: the null wait resumes during it and the end-of-frame wait
        // before Frame returns.
        w.Frame(1 / 60.0);
        Assert.Contains("next end", r.log);
        Assert.Contains("eof end", r.log);
    }

    /// <summary>Saves (and switches the scene, if told to) while drawing; notes what stands when told the frame is done.</summary>
    sealed class HandOverRenderer(bool switchScene) : IRenderer
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Set by Draw and read by FrameDone, which receives no world, so Draw has to come first.
        /// </summary>
        World? _world;
        public void Draw(World world)
        {
            _world = world;
            world.Save.Save("gems", world.Time.frameCount);
            if (switchScene) world.Scenes.LoadScene("Next");
            seen.Add("draw");
        }
        /// <summary>
        /// Pending tells whether the save made in Draw is still waiting to be written. The cast
        /// holds because the test gives its world a MemorySaveStore, which is a JsonSaveStore.
        /// </summary>
        public void FrameDone(bool sceneSwitchFollows) =>
            seen.Add($"done switch={sceneSwitchFollows} saved={!((JsonSaveStore)_world!.Save).Pending} scene={_world.Scenes.ActiveSceneName}");
    }

    [Theory]
    // Handed over earlier, the GPU's work would compete with the frame's own last steps; shown after a load, the
    // frame would wait out the load before the player sees it.
    [InlineData(false, "done switch=False saved=True scene=First")]
    [InlineData(true, "done switch=True saved=False scene=First")]
    public void The_renderer_hands_a_frame_over_after_its_saves_or_before_its_scene_switch(bool switchScene, string expected)
    {
        // With Deferred set, a save stays pending until the frame writes it, which makes the order
        // of writing and hand-over visible.
        var w = new World(save: new MemorySaveStore { Deferred = true });
        w.Scenes.Register("First", world => new GameObject(world, "first"));
        w.Scenes.Register("Next", world => new GameObject(world, "next"));
        w.Scenes.LoadScene("First");
        var r = new HandOverRenderer(switchScene);
        w.Renderer = r;
        w.Frame(1 / 60.0);
        // Without a switch the save is written before the hand-over. With one, the hand-over comes
        // first, while the save is still pending and the old scene still active, and the new scene
        // is in place by the time Frame returns.
        Assert.Equal(new[] { "draw", expected }, r.seen);
        Assert.Equal(switchScene ? "Next" : "First", w.Scenes.ActiveSceneName);
    }
}
