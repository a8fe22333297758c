namespace CardRunner.Platform;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Bool parameters and the clips they drive. Undeclared bools read false; <see cref="Rebind"/> puts every bool
/// back to its default and every clip back to its rest pose. Clips advance in Update (scaled time unless
/// <see cref="updateMode"/> says otherwise), so a disabled animator holds its pose.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class Param
    {
        public bool value, defaultValue;
        public float since = float.PositiveInfinity;
    }

    sealed class ClipEntry
    {
        public string name = "";
        public IAnimatorClip clip = null!;
        public bool bound;
    }

    Dictionary<string, Param> _params = new(StringComparer.Ordinal);
    List<ClipEntry> _clips = new();
    List<(string name, Action<Animator, bool> action)> _listeners = new();

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1f;

    /// <summary>Declares a bool with its default (also its value now).</summary>
    public Animator DeclareBool(string name, bool defaultValue = false)
    {
        var p = GetOrAdd(name);
        p.defaultValue = defaultValue;
        p.value = defaultValue;
        return this;
    }

    public bool HasParameter(string name) => _params.ContainsKey(name);
    public IEnumerable<string> ParameterNames => _params.Keys;

    public bool GetBool(string name) => _params.TryGetValue(name, out var p) && p.value;

    /// <summary>Seconds of animator time since the bool last changed (infinity if it never has).</summary>
    public float SecondsSinceChange(string name) => _params.TryGetValue(name, out var p) ? p.since : float.PositiveInfinity;

    public void SetBool(string name, bool value)
    {
        var p = GetOrAdd(name);
        if (p.value == value) return;
        p.value = value;
        p.since = 0f;
        Notify(name, value);
    }

    /// <summary>Every bool back to its default and every clip to its rest pose.</summary>
    public void Rebind()
    {
        foreach (var e in _clips)
        {
            if (!e.bound) continue;
            e.clip.Rest(this);
        }
        foreach (var kv in _params)
        {
            var p = kv.Value;
            bool changed = p.value != p.defaultValue;
            p.value = p.defaultValue;
            p.since = float.PositiveInfinity;
            if (changed) NotifyListeners(kv.Key, p.value);
        }
    }

    /// <summary>Adds a clip driven by a bool; its rest pose is the pose the object has now.</summary>
    public Animator AddClip(string boolName, IAnimatorClip clip)
    {
        GetOrAdd(boolName);
        var e = new ClipEntry { name = boolName, clip = clip };
        _clips.Add(e);
        if (HasGameObject) { clip.Bind(this); e.bound = true; }
        return this;
    }

    /// <summary>Calls <paramref name="action"/> each time the bool changes value.</summary>
    public Animator OnBool(string name, Action<Animator, bool> action)
    {
        GetOrAdd(name);
        _listeners.Add((name, action));
        return this;
    }

    Param GetOrAdd(string name)
    {
        if (!_params.TryGetValue(name, out var p)) _params[name] = p = new Param();
        return p;
    }

    void Notify(string name, bool value)
    {
        foreach (var e in _clips)
        {
            if (e.name != name) continue;
            EnsureBound(e);
            try { e.clip.Changed(this, value); }
            catch (Exception ex) { Log.Error($"Animator clip on {this} failed: {ex}"); }
        }
        NotifyListeners(name, value);
    }

    void NotifyListeners(string name, bool value)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            if (_listeners[i].name != name) continue;
            try { _listeners[i].action(this, value); }
            catch (Exception ex) { Log.Error($"Animator bool \"{name}\" handler on {this} failed: {ex}"); }
        }
    }

    void EnsureBound(ClipEntry e)
    {
        if (e.bound || !HasGameObject) return;
        e.clip.Bind(this);
        e.bound = true;
    }

    protected internal override void Awake()
    {
        foreach (var e in _clips) EnsureBound(e);
    }

    protected internal override void Update()
    {
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        foreach (var p in _params.Values) if (!float.IsPositiveInfinity(p.since)) p.since += dt;
        foreach (var e in _clips)
        {
            EnsureBound(e);
            var p = _params[e.name];
            try { e.clip.Sample(this, p.value, p.since, dt); }
            catch (Exception ex) { Log.Error($"Animator clip on {this} failed: {ex}"); }
        }
    }

    private protected override void OnCloned()
    {
        base.OnCloned();
        var ps = new Dictionary<string, Param>(StringComparer.Ordinal);
        foreach (var kv in _params) ps[kv.Key] = new Param { value = kv.Value.value, defaultValue = kv.Value.defaultValue, since = kv.Value.since };
        _params = ps;
        _clips = _clips.Select(e => new ClipEntry { name = e.name, clip = e.clip.Clone() }).ToList();
        _listeners = new List<(string, Action<Animator, bool>)>(_listeners);
    }
}
