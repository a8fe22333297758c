/*
 * Keeps two lists of callbacks that take one value and runs them in the order they were added, the
 * persistent ones before the run-time ones. RemoveAllListeners empties only the run-time list, and
 * CopyPersistent carries only the persistent one over to a new event.
 */
namespace CardRunner.Platform;

/// <summary>An event carrying a value, with persistent and run-time actions kept apart like <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> _persistent = new();
    readonly List<Action<T>> _runtime = new();

    public void AddListener(Action<T> action) => _runtime.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemoveListener(Action<T> action) => _runtime.Remove(action);
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddPersistentListener(Action<T> action) => _persistent.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemovePersistentListener(Action<T> action) => _persistent.Remove(action);
    public int GetPersistentEventCount() => _persistent.Count;
    public int RuntimeListenerCount => _runtime.Count;

    public void Invoke(T value)
    {
        List<Exception>? errors = null;
        // Both lists are copied before the first call, so an action may add or remove listeners;
        // the change counts from the next Invoke.
        foreach (var a in _persistent.ToArray().Concat(_runtime.ToArray()))
        {
            // A throwing action does not stop those after it.
            try { a(value); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        UIEvent.Rethrow(errors);
    }

    internal TEvent CopyPersistent<TEvent>() where TEvent : UIEvent<T>, new()
    {
        var copy = new TEvent();
        copy._persistent.AddRange(_persistent);
        return copy;
    }
}
