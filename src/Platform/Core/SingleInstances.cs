namespace CardRunner.Platform;

/// <summary>
/// The single instances of one world, one slot per component type: what backs every static <c>Instance</c>.
/// A slot counts only while its component and object live, so a destroyed one never answers and never blocks.
/// </summary>
public sealed class SingleInstances
{
    readonly World _world;
    readonly Dictionary<Type, Component> _slots = new();

    internal SingleInstances(World world) => _world = world;

    static bool IsLive(Component c) => !c.IsDestroyed && c.RawGameObject is { IsDestroyed: false };

    /// <summary>The live instance of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : Component =>
        _slots.TryGetValue(typeof(T), out var c) && IsLive(c) ? (T)c : null;

    /// <summary>
    /// The first copy stays: <paramref name="c"/> takes the slot unless another live copy holds it.
    /// False means <paramref name="c"/> is a second copy; the caller decides whether it stops or goes on.
    /// </summary>
    public bool TryClaim<T>(T c) where T : Component
    {
        if (Get<T>() is { } held && held != c) return false;
        _slots[typeof(T)] = c;
        return true;
    }

    /// <summary>As <see cref="TryClaim{T}"/>, and a second copy's object is destroyed (at the end of the frame).</summary>
    public bool ClaimOrDestroy<T>(T c) where T : Component
    {
        if (TryClaim(c)) return true;
        _world.Destroy(c.gameObject);
        return false;
    }

    /// <summary>The newest copy wins: <paramref name="c"/> takes the slot whoever held it.</summary>
    public void Replace<T>(T c) where T : Component => _slots[typeof(T)] = c;

    /// <summary>Frees the slot when <paramref name="c"/> holds it (called when it is destroyed).</summary>
    public void Release<T>(T c) where T : Component
    {
        if (_slots.TryGetValue(typeof(T), out var held) && held == c) _slots.Remove(typeof(T));
    }

    /// <summary>The live instance; else one already among the world's objects; else a new one from <paramref name="make"/>.</summary>
    public T GetOrCreate<T>(Func<World, T> make, bool includeInactive = false) where T : Component
    {
        if (Get<T>() is { } live) return live;
        var found = _world.FindObjectOfType<T>(includeInactive);
        var c = found != null && IsLive(found) ? found : make(_world);
        _slots[typeof(T)] = c;
        return c;
    }
}
