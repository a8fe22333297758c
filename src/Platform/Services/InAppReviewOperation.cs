namespace CardRunner.Platform;

/// <summary>A review service call that completes later on the main thread; a handler added after completion runs at once.</summary>
public sealed class InAppReviewOperation<T> where T : class
{
    Action<InAppReviewOperation<T>>? _completed;
    T? _result;

    public bool IsDone { get; private set; }
    public InAppReviewErrorCode Error { get; private set; }

    public event Action<InAppReviewOperation<T>> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public T? GetResult() => _result;

    internal void Complete(InAppReviewErrorCode error, T? result)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        _result = result;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
