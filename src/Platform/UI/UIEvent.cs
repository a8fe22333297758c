using System.Runtime.ExceptionServices;

namespace CardRunner.Platform;

/// <summary>
/// An event with two sets of actions: persistent ones wired in the scene, and run-time ones that code adds.
/// RemoveListener and RemoveAllListeners touch only the run-time set. Persistent actions run first.
/// </summary>
public class UIEvent
{
    readonly List<Action> _persistent = new();
    readonly List<Action> _runtime = new();

    public void AddListener(Action action) => _runtime.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemoveListener(Action action) => _runtime.Remove(action);
    public void RemoveAllListeners() => _runtime.Clear();

    /// <summary>Wires an action as the scene would; code-side removal leaves it in place.</summary>
    public void AddPersistentListener(Action action) => _persistent.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemovePersistentListener(Action action) => _persistent.Remove(action);
    public int GetPersistentEventCount() => _persistent.Count;
    public int RuntimeListenerCount => _runtime.Count;

    /// <summary>Runs every action even if one throws; the first failure is rethrown afterwards.</summary>
    public void Invoke()
    {
        List<Exception>? errors = null;
        foreach (var a in _persistent.ToArray().Concat(_runtime.ToArray()))
        {
            try { a(); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        Rethrow(errors);
    }

    internal static void Rethrow(List<Exception>? errors)
    {
        if (errors == null) return;
        if (errors.Count == 1) ExceptionDispatchInfo.Capture(errors[0]).Throw();
        throw new AggregateException(errors);
    }

    /// <summary>Copy for a cloned object: the scene wiring comes along, run-time actions do not.</summary>
    internal T CopyPersistent<T>() where T : UIEvent, new()
    {
        var copy = new T();
        copy._persistent.AddRange(_persistent);
        return copy;
    }
}
