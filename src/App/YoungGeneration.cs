namespace CardRunner.App;

/// <summary>
/// Keeps the youngest generation of the managed heap small. The runtime sizes it by the processor's cache (about 16 MiB
/// with a 32 MiB L3) and has no runtimeconfig setting for it. The game allocates a few hundred bytes a frame, so that
/// budget took tens of thousands of frames to fill, and every page it touched stayed resident: a 150000-frame headless
/// run grew 19% from a fifth to its end, 14 MiB of it there. Collected here every <see cref="Budget"/> bytes instead;
/// such a collection finds next to nothing alive (well under a millisecond), and comes every few minutes of play.
/// </summary>
internal sealed class YoungGeneration
{
    internal const long Budget = 4L << 20;
    readonly Func<long> _allocated;
    readonly Func<int> _collections;
    readonly Action _collect;
    long _since;
    int _seen;

    public YoungGeneration() : this(() => GC.GetTotalAllocatedBytes(), () => GC.CollectionCount(0),
        () => GC.Collect(0, GCCollectionMode.Forced, blocking: true))
    {
    }

    internal YoungGeneration(Func<long> allocated, Func<int> collections, Action collect)
    {
        (_allocated, _collections, _collect) = (allocated, collections, collect);
        _since = allocated();
        _seen = collections();
    }

    /// <summary>Called after each frame: collects once <see cref="Budget"/> bytes were allocated since the last collection, the runtime's or this.</summary>
    public void AfterFrame()
    {
        long total = _allocated();
        int count = _collections();
        if (count == _seen)
        {
            if (total - _since < Budget) return;
            _collect();
            count = _collections();
        }
        _seen = count;
        _since = total;
    }
}
