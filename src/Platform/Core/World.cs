namespace CardRunner.Platform;

/// <summary>
/// One running game: its objects, clock, input, services and the frame loop.
/// Frame order (the only place it is defined):
///   1. input (the host has fed the input state; a fed focus change reaches the components; UI pointer events are dispatched)
///   2. pending Start calls
///   3. fixed steps, each: FixedUpdate, physics and triggers, routines waiting for the fixed step
///   4. background work due by now is handed over (<see cref="HandOver"/>), then the main-thread queue
///   5. Update
///   6. routines (next frame, scaled and real-time waits, conditions)
///   7. LateUpdate
///   8. draw (by the host's renderer)
///   9. end-of-frame routines
///  10. destroy queue, then a scene switch asked for during the frame
///  11. the save store writes the frame's changes (one write at most)
/// While the world is held (<see cref="IsHeld"/>: a full-screen ad covers the game, as a phone's system would hold
/// the app behind it) only input, the hand-over, the main-thread queue, the screens marked <see cref="IRunsWhileHeld"/>,
/// drawing, destroys and saves go on: no fixed step, Start, Update, routine or scene switch of the game, and no game
/// time, scaled or real, passes.
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? _current;

    /// <summary>The world whose frame runs on this thread (or the last one made current).</summary>
    public static World? Current => _current;
    public static World RequireCurrent => _current ?? throw new InvalidOperationException("no world is current on this thread");
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// The thread that made this world and runs its frames: its objects, its main-thread queue and the window's
    /// drawing belong to it. Other threads hand their work over (see docs/ARCHITECTURE.md, Threads).
    /// </summary>
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Whether the caller runs on <see cref="MainThreadId"/>.</summary>
    public bool OnMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Stops <paramref name="what"/> from running on any thread but the world's own.</summary>
    public void CheckMainThread(string what)
    {
        if (!OnMainThread)
            throw new InvalidOperationException(
                $"{what} runs on the world's main thread (thread {MainThreadId}), not on thread {Environment.CurrentManagedThreadId}");
    }

    public GameTime Time { get; } = new();
    public GameLog Log { get; }
    public ISaveStore Save { get; set; }
    public GameRandom Random { get; set; }
    public MainThreadQueue MainThread { get; } = new();
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public AssetStore Assets { get; set; }
    public UIEventSystem UI { get; }
    /// <summary>Draws the frame; null when headless.</summary>
    public IRenderer? Renderer { get; set; }
    /// <summary>Host services the backend provides (audio, haptics, URLs); headless defaults do nothing.</summary>
    public IPlatformServices Services { get; set; } = new NullPlatformServices();
    /// <summary>The game's single instances (what every static <c>Instance</c> reads).</summary>
    public SingleInstances Singles { get; }
    /// <summary>Measures text for layout (width and height of a string at a font size, bold or not); null: a rough estimate.</summary>
    public Func<string, float, bool, System.Numerics.Vector2>? TextMeasure { get; set; }

    // Per-run state of other parts (services, effects, caches), one value per type.
    readonly object _stateLock = new();
    readonly Dictionary<Type, object> _state = new();

    public bool QuitRequested { get; private set; }
    public bool InFrame { get; private set; }
    public bool IsPaused { get; private set; }

    readonly HashSet<object> _holds = new();

    /// <summary>Something outside the game covers it (a full-screen ad); see the frame order above.</summary>
    public bool IsHeld => _holds.Count > 0;

    /// <summary>Holds the world until <see cref="Release"/> with the same key (main thread).</summary>
    public void Hold(object by)
    {
        CheckMainThread("Holding the world");
        _holds.Add(by);
    }

    public void Release(object by)
    {
        CheckMainThread("Releasing the world");
        _holds.Remove(by);
    }

    bool HeldFor(Behaviour b) => _holds.Count > 0 && b is not IRunsWhileHeld;

    internal readonly List<GameObject> objects = new();
    readonly List<Behaviour> _live = new();
    readonly List<Behaviour> _buffer = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    int _batchDepth;
    readonly List<GameObject> _batchObjects = new();

    /// <summary>Runs just before the main-thread queue each frame: background services whose results arrive at
    /// moments fixed by the game's clock hand them over here, so the same inputs give the same run.</summary>
    public event Action? HandOver;

    public event Action<Component>? ComponentAttached;
    public event Action<Component>? ComponentDetached;

    public World(ISaveStore? save = null, GameLog? log = null, int seed = 0)
    {
        _current = this;
        Log = log ?? new GameLog();
        Save = save ?? new MemorySaveStore(Log);
        Random = new GameRandom(seed);
        Assets = new AssetStore(Log);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        UI = new UIEventSystem(this);
        Scenes = new SceneManager(this);
        Singles = new SingleInstances(this);
    }

    // ---------- per-run state ----------

    /// <summary>This world's one <typeparamref name="T"/>, made by <paramref name="make"/> on first use. Thread-safe.</summary>
    public T State<T>(Func<World, T> make) where T : class
    {
        lock (_stateLock)
        {
            if (_state.TryGetValue(typeof(T), out var v)) return (T)v;
            var made = make(this);
            _state[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Puts <paramref name="value"/> in place of this world's <typeparamref name="T"/>.</summary>
    public void SetState<T>(T value) where T : class
    {
        lock (_stateLock) _state[typeof(T)] = value;
    }

    public bool TryGetState<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value) where T : class
    {
        lock (_stateLock)
        {
            if (_state.TryGetValue(typeof(T), out var v)) { value = (T)v; return true; }
            value = null;
            return false;
        }
    }

    // ---------- objects ----------

    internal void Register(GameObject go)
    {
        objects.Add(go);
        ObjectsMade++;
        go.scene = Scenes.SceneForNewObjects;
        if (_batchDepth > 0) _batchObjects.Add(go);
    }

    public IReadOnlyList<GameObject> AllObjects => objects;

    /// <summary>Objects made so far, destroyed ones included: when it has not moved, no object was added.</summary>
    public int ObjectsMade { get; private set; }

    /// <summary>Defers Awake and OnEnable of everything created inside until the batch ends, so references set after creation are in place.</summary>
    public IDisposable BatchCreation()
    {
        _batchDepth++;
        return new BatchEnd(this);
    }

    sealed class BatchEnd(World w) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            w.EndBatch();
        }
    }

    void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var list = _batchObjects.ToArray();
        _batchObjects.Clear();
        foreach (var go in list)
            if (!go.IsDestroyed) RefreshObject(go);
    }

    internal void OnComponentAdded(Component c)
    {
        ComponentAttached?.Invoke(c);
        if (c is Behaviour b && _batchDepth == 0) Refresh(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (_batchDepth > 0 && _batchObjects.Contains(b.gameObject)) return;
        Refresh(b);
    }

    internal void OnActiveChanged(GameObject go, bool wasActiveInHierarchy)
    {
        if (go.activeInHierarchy == wasActiveInHierarchy) return;
        if (!go.activeInHierarchy) StopRoutinesIn(go);
        if (_batchDepth > 0 && _batchObjects.Contains(go)) return;
        RefreshTree(go);
    }

    internal void OnParentChanged(GameObject go, bool wasActiveInHierarchy) => OnActiveChanged(go, wasActiveInHierarchy);

    void StopRoutinesIn(GameObject go)
    {
        Routines.StopAllOn(go);
        foreach (var child in go.transform.children) StopRoutinesIn(child.gameObject);
    }

    void RefreshTree(GameObject go)
    {
        RefreshObject(go);
        foreach (var child in go.transform.children.ToArray())
            if (!child.gameObject.IsDestroyed) RefreshTree(child.gameObject);
    }

    void RefreshObject(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b) Refresh(b);
    }

    /// <summary>Brings a behaviour's lifecycle in line with its object's state.</summary>
    void Refresh(Behaviour b)
    {
        if (b.IsDestroyed || b.RawGameObject == null) return;
        var go = b.gameObject;
        bool active = go.activeInHierarchy && !go.IsDestroyed;
        if (active && !b.awoken)
        {
            b.awoken = true;
            Call(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed || !go.activeInHierarchy) return;
        }
        bool live = active && b.enabled && !b.IsDestroyed;
        if (live && !b.enabledCalled)
        {
            b.enabledCalled = true;
            _live.Add(b);
            Call(b, static x => x.OnEnable(), "OnEnable");
            if (!b.started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
        }
        else if (!live && b.enabledCalled)
        {
            b.enabledCalled = false;
            _live.Remove(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    void Call(Behaviour b, Action<Behaviour> step, string what)
    {
        try { step(b); }
        catch (Exception e) { Log.Error($"{what} of {b} failed: {e}"); }
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        _destroyQueue.Add(go);
    }

    public void DestroyComponent(Component c)
    {
        if (c is Transform) { Log.Error("A transform cannot be destroyed on its own"); return; }
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once; used by scene switches and tests.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.transform.children.ToArray()) DestroyImmediate(child.gameObject);
        Routines.StopAllOn(go);
        foreach (var c in go.components.ToArray()) RemoveComponentNow(c, go);
        go.transform.parent?.children.Remove(go.transform);
        go.IsDestroyed = true;
        objects.Remove(go);
    }

    void RemoveComponentNow(Component c, GameObject go)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) { b.enabledCalled = false; _live.Remove(b); Call(b, static x => x.OnDisable(), "OnDisable"); }
            if (b.awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
            _pendingStart.Remove(b);
            Routines.StopAll(b);
        }
        c.IsDestroyed = true;
        ComponentDetached?.Invoke(c);
        if (c is not Transform) go.components.Remove(c);
    }

    void ProcessDestroyQueue()
    {
        while (_componentDestroyQueue.Count > 0)
        {
            var list = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in list) if (c.RawGameObject != null) RemoveComponentNow(c, c.gameObject);
        }
        while (_destroyQueue.Count > 0)
        {
            var list = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in list) DestroyImmediate(go);
        }
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root.keptAcrossLoads = true;
        SetSceneTree(root, null);
    }

    static void SetSceneTree(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetSceneTree(c.gameObject, scene);
    }

    public GameObject? Find(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Finds an object by name whether or not it is active.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.name == name) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => FindObjectsOfType(new List<T>(), includeInactive);

    /// <summary>The same, into a list of the caller's (cleared first), so a search made again and again makes nothing new.</summary>
    public List<T> FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components) if (c is T t && !c.IsDestroyed) into.Add(t);
        }
        return into;
    }

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        using (BatchCreation())
        {
            var go = template.Build(this, parent);
            if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
            return go;
        }
    }

    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        using (BatchCreation())
        {
            var go = ObjectCloner.Clone(this, original, parent, worldPositionStays);
            return go;
        }
    }

    // ---------- frame ----------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(double realDeltaSeconds)
    {
        CheckMainThread("A frame");
        _current = this;
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds, IsHeld);
            Input.BeginFrame(Time.frameCount);
            if (Input.TakeFocusChange(out bool focused))
            {
                Log.Info(focused ? "Window focus regained" : "Window focus lost");
                SetApplicationFocus(focused);
                SetApplicationPaused(!focused);
            }
            UI.ProcessPointer();
            RunStarts();

            int steps = 0, max = Time.MaxFixedStepsPerFrame;
            while (!IsHeld && Time.NextFixedStep())
            {
                Time.inFixedStep = true;
                try
                {
                    RunStarts();
                    ForEachLive(static b => b.FixedUpdate(), "FixedUpdate");
                    if (!IsHeld) Physics.Step(Time.fixedDeltaTime);
                    if (!IsHeld) Routines.TickFixed();
                }
                finally { Time.inFixedStep = false; }
                if (++steps >= max) { Time.DropFixedBacklog(); break; }
            }

            HandOver?.Invoke();
            MainThread.Drain(Log);
            RunStarts();
            ForEachLive(static b => b.Update(), "Update");
            if (!IsHeld) Routines.TickFrame();
            ForEachLive(static b => b.LateUpdate(), "LateUpdate");
            if (Renderer != null)
            {
                try { using (Log.HostScope()) Renderer.Draw(this); }
                catch (Exception e) { Log.Error($"Drawing failed: {e}"); }
            }
            if (!IsHeld) Routines.TickEndOfFrame();
            ProcessDestroyQueue();
            // A scene asked for behind an ad (a restart reward) is built once the ad is gone.
            bool held = IsHeld;
            bool switching = !held && Scenes.SwitchesAtEndOfFrame(realDeltaSeconds);
            if (switching) FrameDone(true);
            if (!held) Scenes.EndOfFrame(realDeltaSeconds);
            // The frame's saves reach the disk together, once.
            try { Save.Commit(); }
            catch (Exception e) { Log.Error($"Saving failed: {e}"); }
            if (!switching) FrameDone(false);
        }
        finally
        {
            InFrame = false;
        }
    }

    void FrameDone(bool sceneSwitchFollows)
    {
        if (Renderer == null) return;
        try { Renderer.FrameDone(sceneSwitchFollows); }
        catch (Exception e) { Log.Error($"Drawing failed: {e}"); }
    }

    /// <summary>Behaviours added or enabled since the last round of starts, not started yet.</summary>
    internal bool HasPendingStarts => _pendingStart.Count > 0 && !IsHeld;

    void RunStarts()
    {
        // Held: only the screens above the game start; the others wait in the list, with nothing copied each frame.
        if (IsHeld && !_pendingStart.Exists(static b => b is IRunsWhileHeld)) return;
        List<Behaviour>? later = null;
        while (_pendingStart.Count > 0)
        {
            var list = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in list)
            {
                if (b.started || b.IsDestroyed) continue;
                if (!b.isActiveAndEnabled) continue; // started when it is first enabled
                if (HeldFor(b)) { (later ??= new()).Add(b); continue; }
                b.started = true;
                Call(b, static x => x.Start(), "Start");
            }
        }
        if (later != null) _pendingStart.AddRange(later);
    }

    void ForEachLive(Action<Behaviour> step, string what)
    {
        _buffer.Clear();
        _buffer.AddRange(_live);
        foreach (var b in _buffer)
        {
            if (!b.enabledCalled || !b.started || b.IsDestroyed || HeldFor(b)) continue;
            try { step(b); }
            catch (Exception e) { Log.Error($"{what} of {b} failed: {e}"); }
        }
        _buffer.Clear();
    }

    // ---------- application events ----------

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _current = this;
        foreach (var b in _live.ToArray()) Call(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void SetApplicationFocus(bool focused)
    {
        _current = this;
        foreach (var b in _live.ToArray()) Call(b, x => x.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var b in _live.ToArray()) Call(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
    }

    /// <summary>Removes every object of the current scene (not the kept ones) at once.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var go in objects.ToArray())
        {
            if (go.IsDestroyed || go.transform.parent != null) continue;
            if (go.keptAcrossLoads) continue;
            DestroyImmediate(go);
        }
        _destroyQueue.RemoveAll(g => g.IsDestroyed);
    }
}
