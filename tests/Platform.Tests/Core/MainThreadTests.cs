namespace CardRunner.Platform.Tests.Core;

/// <summary>A world's frames and holds belong to the thread that made it; another thread is stopped, not let in.</summary>
public class MainThreadTests
{
    public static TheoryData<string, Action<World>> MainThreadOnly => new()
    {
        { "A frame", w => w.Frame(1 / 60.0) },
        { "Holding the world", w => w.Hold(new object()) },
        { "Releasing the world", w => w.Release(new object()) },
    };

    [Theory]
    [MemberData(nameof(MainThreadOnly))]
    public void Another_thread_is_refused_with_both_thread_ids(string what, Action<World> touch)
    {
        var world = new World();
        Exception? thrown = null;
        var other = new Thread(() => { try { touch(world); } catch (Exception e) { thrown = e; } });
        other.Start();
        other.Join();

        var e = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Equal($"{what} runs on the world's main thread (thread {world.MainThreadId}), not on thread {other.ManagedThreadId}", e.Message);
        Assert.Equal(0, world.Time.frameCount);
        touch(world); // its own thread may
    }
}
