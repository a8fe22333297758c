/*
 * Checks how a World's Scenes switches between registered scenes. A scene is a name plus a
 * function that builds its objects; loading one outside a frame takes effect at once, while a load
 * asked for during a frame waits for the frame's end. Further tests cover background loading,
 * objects kept across loads, and names that were never registered.
 */
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Core;

public class SceneTests
{
    sealed class Single : Behaviour
    {
        public static Single? Instance;
        protected internal override void Awake()
        {
            // A newcomer gives way only to a living holder; a destroyed one counts as gone and is
            // replaced. Returning before the assignment keeps the first instance in place.
            if (Instance != null && Instance != this && !Instance.IsDestroyed) { Destroy(gameObject); return; }
            Instance = this;
        }
    }

    static World TwoScenes(out List<string> loaded)
    {
        var w = new World();
        // A lambda cannot capture an out parameter, so the handler fills this local list and the
        // caller receives the same list through loaded.
        var names = new List<string>();
        w.Scenes.Register("First", world => new GameObject(world, "first-obj"));
        w.Scenes.Register("GameScene", world => new GameObject(world, "game-obj"));
        w.Scenes.sceneLoaded += (s, _) => names.Add(s.name);
        loaded = names;
        return w;
    }

    [Fact]
    public void Load_rebuilds_scene_and_keeps_kept_objects()
    {
        var w = TwoScenes(out var loaded);
        w.Scenes.LoadScene("First");
        var kept = new GameObject(w, "kept");
        Component.DontDestroyOnLoad(kept);
        var first = w.Find("first-obj")!;
        w.Scenes.LoadScene("GameScene");
        Assert.True(first.IsDestroyed);
        Assert.NotNull(w.Find("game-obj"));
        Assert.False(kept.IsDestroyed);
        Assert.Equal("GameScene", w.Scenes.ActiveSceneName);
        // Loading the active scene again by its index is a real reload, so GameScene is reported a
        // second time.
        w.Scenes.LoadScene(w.Scenes.ActiveScene!.buildIndex);
        Assert.Equal(new[] { "First", "GameScene", "GameScene" }, loaded);
    }

    [Fact]
    public void Load_during_a_frame_happens_at_its_end()
    {
        var w = TwoScenes(out _);
        w.Scenes.LoadScene("First");
        var asker = new GameObject(w, "asker").AddComponent<Asker>();
        w.Frame(1 / 60.0);
        Assert.Equal("GameScene", w.Scenes.ActiveSceneName);
        Assert.Equal("First", asker.sceneDuringFrame);
    }

    sealed class Asker : Behaviour
    {
        public string sceneDuringFrame = "";
        protected internal override void Update()
        {
            Scenes.LoadScene("GameScene");
            // Read straight after the request, this still gives the old scene, because the rest of
            // the frame runs in it.
            sceneDuringFrame = Scenes.ActiveSceneName;
        }
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation()
    {
        var w = TwoScenes(out _);
        w.Scenes.LoadScene("First");
        var op = w.Scenes.LoadSceneAsync("GameScene")!;
        op.allowSceneActivation = false;
        // Two seconds of frames: however long it waits, the load stops at 0.9 and the old scene
        // stays active until activation is allowed.
        for (int i = 0; i < 120; i++) w.Frame(1 / 60.0);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("First", w.Scenes.ActiveSceneName);
        op.allowSceneActivation = true;
        w.Frame(1 / 60.0);
        Assert.True(op.isDone);
        Assert.Equal("GameScene", w.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Second_single_instance_destroys_itself()
    {
        // The static field outlives a test and its world, so a living holder left from earlier
        // would make the first copy here destroy itself.
        Single.Instance = null;
        var w = new World();
        var a = new GameObject(w, "a").AddComponent<Single>();
        var b = new GameObject(w, "b").AddComponent<Single>();
        w.Frame(1 / 60.0);
        Assert.Same(a, Single.Instance);
        Assert.True(b.gameObject.IsDestroyed);
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_not_a_crash()
    {
        var w = TwoScenes(out _);
        // LoadScene must return normally and leave a log line that names the missing scene.
        w.Scenes.LoadScene("Nowhere");
        Assert.Contains(w.Log.Errors, e => e.Contains("Nowhere"));
    }
}
