/*
 * Holds one node of a world's scene: its own state and its component list, with lifecycle work
 * left to World. Building an object registers it there, and SetActive and AddComponent report
 * their change, after which World decides whether Awake, OnEnable or OnDisable run. The component
 * searches read the list directly and move through the tree by Transform's parent and children
 * links. World also carries out destruction and sets the flags for it here.
 */
namespace CardRunner.Platform;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// The constructor puts the transform in as entry 0 without going through AddComponent.
    /// Callbacks may add or remove entries, so World walks a copy when it runs them.
    /// </summary>
    internal readonly List<Component> components = new();
    bool _activeSelf = true;

    public string name;
    public string tag = "Untagged";
    public int layer;
    /// <summary>Never moves, hides or changes look once built; <see cref="StaticBatchingUtility.Combine"/> merges such objects' meshes.</summary>
    public bool isStatic;
    public World World { get; }
    public Transform transform { get; }
    /// <summary>The scene this object belongs to; null while kept across loads.</summary>
    public Scene? scene { get; internal set; }
    /// <summary>
    /// World.DestroyImmediate sets this after children and components are gone, so OnDestroy still
    /// sees false here.
    /// </summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Makes World.Destroy ignore a second request; until the queue is processed, searches still
    /// find the object.
    /// </summary>
    internal bool destroyQueued;
    /// <summary>
    /// World.DontDestroyOnLoad sets this on the root alone, which suffices because unloading a
    /// scene tests only roots.
    /// </summary>
    internal bool keptAcrossLoads;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(World.RequireCurrent, name, parent) { }

    public GameObject(World world, string name, Transform? parent = null)
    {
        World = world;
        this.name = name;
        transform = new Transform();
        components.Add(transform);
        transform.Attach(this);
        // Gives the object its scene and, inside a batch, its place in the batch list, before a
        // parent can change whether it is active.
        world.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Read before the flip so World can compare. Under an inactive parent, switching a child
        // on gives false before and after, and World then does nothing.
        bool was = activeInHierarchy;
        _activeSelf = value;
        World.OnActiveChanged(this, was);
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches an already built component (lets scene recipes set fields before Awake runs).</summary>
    public T AddComponent<T>(T component, Action<T>? configure = null) where T : Component
    {
        if (component.RawGameObject != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        // Runs before the component is listed, so GetComponent on this object does not find it
        // yet.
        configure?.Invoke(component);
        components.Add(component);
        // With no batch open, Awake and OnEnable of a behaviour on an active object run inside
        // this call.
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first: this object, then the first child's whole subtree before the second
    /// child. An inactive object ends its branch unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in go.transform.children) Collect(child.gameObject, into, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and, unlike the downward searches, does not look at active
    /// flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Finds an active object by name in the current world.</summary>
    public static GameObject? Find(string name) => World.RequireCurrent.Find(name);
    public static GameObject? FindWithTag(string tag) => World.RequireCurrent.FindWithTag(tag);

    public override string ToString() => name;
}
