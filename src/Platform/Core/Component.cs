using System.Collections;

namespace CardRunner.Platform;

/// <summary>Anything attached to a scene object. Plain components hold data; <see cref="Behaviour"/> adds the lifecycle.</summary>
// An instantiated copy has its fields remapped by reflection (ObjectCloner): every component keeps its fields in a trimmed build.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public World World => gameObject.World;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject go) => _gameObject = go;
    internal GameObject? RawGameObject => _gameObject;

    // Engine services, reached through the object's world so that two games never share a clock or input.
    public GameTime Time => World.Time;
    public InputState Input => World.Input;
    public GameLog Log => World.Log;
    public ISaveStore Save => World.Save;
    /// <summary>The single instances of this component's world.</summary>
    public SingleInstances Singles => World.Singles;
    public GameRandom Random => World.Random;
    public SceneManager Scenes => World.Scenes;
    public MainThreadQueue MainThread => World.MainThread;
    public PhysicsWorld Physics => World.Physics;
    public AssetStore Assets => World.Assets;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Destroys an object or component at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null) obj.World.Destroy(obj); }
    public static void Destroy(Component? c) { if (c != null && c._gameObject != null) c.World.DestroyComponent(c); }
    public static void DontDestroyOnLoad(GameObject obj) => obj.World.DontDestroyOnLoad(obj);
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        original.World.Instantiate(original, parent, worldPositionStays);
    public static GameObject Instantiate(Template template, Transform? parent = null) => World.RequireCurrent.Instantiate(template, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.RequireCurrent.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.RequireCurrent.FindObjectsOfType<T>(includeInactive);

    /// <summary>Copy used by <see cref="World.Instantiate(GameObject, Transform?, bool)"/>; references are remapped by the caller.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.IsDestroyed = false;
        c.OnCloned();
        return c;
    }

    /// <summary>Resets per-instance engine state after a clone.</summary>
    private protected virtual void OnCloned() { }

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}

/// <summary>
/// A component with a lifecycle: Awake (created, once, when first active in the hierarchy),
/// OnEnable (shown), Start (once, before its first frame), FixedUpdate, Update, LateUpdate,
/// OnDisable (hidden), OnDestroy. Disabled behaviours get no updates.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !HasGameObject) return;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    internal bool HasGameObject => RawGameObject != null;

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    private protected override void OnCloned()
    {
        awoken = started = enabledCalled = false;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called when another collider enters one of this object's trigger volumes (or this object's collider enters a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this behaviour; it runs until its first wait right away.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllCoroutines() => World.Routines.StopAll(this);
    /// <summary>Runs an action after a delay of scaled seconds.</summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeAfter(action, delaySeconds));
    static IEnumerator InvokeAfter(Action action, float delay) { yield return new WaitForSeconds(delay); action(); }
}
