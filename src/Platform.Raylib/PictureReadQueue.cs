using System.Collections.Concurrent;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Reads pictures ahead of the frame on a few workers at a time, in the order asked for. Read on every worker at once
/// (a new stage's pictures, each decode with its own inflate buffers, while the old scene's are still held), a
/// 5000-frame run's peak memory rose 10 to 12 MiB within a third of a second. A frame that draws a picture whose read
/// no worker has started yet takes it off the queue and reads it itself (<see cref="RunHere"/>), which is no slower
/// than reading it now; a read already running is waited for, as before, so a frame never waits behind the queue.
/// </summary>
internal sealed class PictureReadQueue(int workers, Func<string, int, DecodedPicture> read)
{
    readonly ConcurrentQueue<Queued> _queue = new();
    int _running;

    /// <summary>Queues a read; the task is its picture, carrying the queued read as its state.</summary>
    public Task<DecodedPicture> Start(string path, int shrink)
    {
        var item = new Queued(path, shrink, read);
        _queue.Enqueue(item);
        Wake();
        return item.Task;
    }

    void Wake()
    {
        while (!_queue.IsEmpty)
        {
            int running = Volatile.Read(ref _running);
            if (running >= workers) return;
            if (Interlocked.CompareExchange(ref _running, running + 1, running) != running) continue;
            ThreadPool.UnsafeQueueUserWorkItem(static q => q.Drain(), this, preferLocal: false);
            return;
        }
    }

    void Drain()
    {
        while (_queue.TryDequeue(out var item)) item.TryRun();
        Interlocked.Decrement(ref _running);
        Wake(); // one queued between the last look and the count going down
    }

    /// <summary>Reads it on this thread if it is a queued read no worker has started; a read running is left to its worker.</summary>
    public static void RunHere(Task<DecodedPicture> read) => (read.AsyncState as Queued)?.TryRun();

    /// <summary>
    /// A queued read not started yet is dropped: it completes with no picture (nothing to free) and is never read.
    /// One running or done is left as it is; its picture is freed by whoever holds the task.
    /// </summary>
    public static void Cancel(Task<DecodedPicture> read) => (read.AsyncState as Queued)?.TryCancel();

    sealed class Queued
    {
        const int Waiting = 0, Taken = 1;
        readonly string _path;
        readonly int _shrink;
        readonly Func<string, int, DecodedPicture> _read;
        readonly TaskCompletionSource<DecodedPicture> _done;
        int _state;

        public Queued(string path, int shrink, Func<string, int, DecodedPicture> read)
        {
            (_path, _shrink, _read) = (path, shrink, read);
            _done = new TaskCompletionSource<DecodedPicture>(this, TaskCreationOptions.RunContinuationsAsynchronously);
        }

        public Task<DecodedPicture> Task => _done.Task;

        public void TryRun()
        {
            if (Interlocked.CompareExchange(ref _state, Taken, Waiting) != Waiting) return;
            try { _done.SetResult(_read(_path, _shrink)); }
            catch (Exception e) { _done.SetException(e); }
        }

        public void TryCancel()
        {
            if (Interlocked.CompareExchange(ref _state, Taken, Waiting) == Waiting) _done.SetResult(default);
        }
    }
}
