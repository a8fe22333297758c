namespace CardRunner.Platform;

/// <summary>Scenes by name, built from registered recipes. A switch asked for during a frame happens at the end of that frame.</summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly List<(string name, Action<World> recipe)> _recipes = new();
    string? _pending;
    SceneLoadOperation? _async;
    Scene? _loading;

    /// <summary>Real seconds a background load takes to reach 0.9.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.5f;

    internal SceneManager(World world) => _world = world;

    public Scene? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.name ?? "";
    public int sceneCountInBuildSettings => _recipes.Count;

    /// <summary>Raised after a scene's objects are created (after Awake and OnEnable, before Start).</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Scene loads done so far.</summary>
    public int LoadsDone { get; private set; }
    /// <summary>Real seconds the last load took: unloading the old scene and building the new one.</summary>
    public double LastLoadSeconds { get; private set; }

    internal Scene? SceneForNewObjects => _loading ?? ActiveScene;

    /// <summary>Adds a recipe; build indexes follow the order of registration.</summary>
    public void Register(string name, Action<World> recipe)
    {
        if (_recipes.Any(r => r.name == name)) throw new InvalidOperationException($"scene '{name}' is registered twice");
        _recipes.Add((name, recipe));
    }

    public bool Has(string name) => _recipes.Any(r => r.name == name);

    /// <summary>A scene switch has been asked for and not yet made (a background load, or one at the end of this frame).</summary>
    public bool IsLoading => _async != null || _pending != null;
    public int BuildIndexOf(string name) => _recipes.FindIndex(r => r.name == name);

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _recipes.Count) { _world.Log.Error($"Scene with build index {buildIndex} is not registered"); return; }
        LoadScene(_recipes[buildIndex].name);
    }

    /// <summary>Loads a scene by name: at once outside a frame, else at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!Has(name)) { _world.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered"); return; }
        if (_world.InFrame) _pending = name;
        else LoadNow(name);
    }

    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Has(name)) { _world.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered"); return null; }
        _async = new SceneLoadOperation(name);
        return _async;
    }

    /// <summary>Whether <see cref="EndOfFrame"/> with this frame's real time will switch the scene.</summary>
    internal bool SwitchesAtEndOfFrame(double realDelta) =>
        _pending != null || _async is { allowSceneActivation: true } op && ProgressAfter(op, realDelta) >= 0.9f;

    float ProgressAfter(SceneLoadOperation op, double realDelta) =>
        MathF.Min(0.9f, op.progress + (float)(realDelta / Math.Max(1e-3, BackgroundLoadSeconds)) * 0.9f);

    internal void EndOfFrame(double realDelta)
    {
        if (_async != null)
        {
            var op = _async;
            op.progress = ProgressAfter(op, realDelta);
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                _async = null;
                _pending = null;
                LoadNow(op.SceneName);
                op.progress = 1f;
                op.isDone = true;
                op.RaiseCompleted();
            }
        }
        if (_pending != null)
        {
            var name = _pending;
            _pending = null;
            LoadNow(name);
        }
    }

    void LoadNow(string name)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Build(name); }
        finally
        {
            LastLoadSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            LoadsDone++;
        }
    }

    void Build(string name)
    {
        var index = BuildIndexOf(name);
        _world.MakeCurrent();
        // A load is a save point: what the old scene saved (a finished stage) is on the disk, or its failure
        // reported, before anything of the new scene says it is.
        try { _world.Save.Flush(); }
        catch (Exception e) { _world.Log.Error($"Saving failed: {e}"); }
        _world.UnloadSceneObjects();
        if (ActiveScene != null) ActiveScene.isLoaded = false;
        var scene = new Scene(_world, name, index);
        _loading = scene;
        try
        {
            using (_world.BatchCreation())
            {
                try { _recipes[index].recipe(_world); }
                catch (Exception e) { _world.Log.Error($"Scene '{name}' failed to build: {e}"); }
                ActiveScene = scene;
            }
        }
        finally { _loading = null; }
        scene.isLoaded = true;
        _world.Log.Info($"Scene loaded: {name}");
        try { sceneLoaded?.Invoke(scene, LoadSceneMode.Single); }
        catch (Exception e) { _world.Log.Error($"sceneLoaded handler failed: {e}"); }
    }
}
