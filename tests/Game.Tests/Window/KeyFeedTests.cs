using CardRunner.Platform;
using CardRunner.Platform.Raylib;
using Raylib_cs;

namespace CardRunner.Game.Tests.Window;

/// <summary>Key presses from raylib into the world's input, at the seam where the window reads them each frame.</summary>
public class KeyFeedTests
{
    sealed class Keyboard : IKeyboardReading
    {
        public readonly HashSet<KeyboardKey> Held = new();
        public readonly Queue<KeyboardKey> Queue = new();
        public bool IsDown(KeyboardKey key) => Held.Contains(key);
        public KeyboardKey NextPressed() => Queue.Count > 0 ? Queue.Dequeue() : KeyboardKey.Null;
    }

    /// <summary>Feeds one frame and reads which keys the game saw pressed in it.</summary>
    static List<string> Frame(HeadlessHost host, KeyFeed feed, Keyboard kb, params KeyboardKey[] queued)
    {
        foreach (var k in queued) kb.Queue.Enqueue(k);
        feed.Feed(host.Input, kb);
        host.Step();
        // The frame's keys stay as it read them until the next frame begins.
        return Enum.GetValues<Key>().Where(k => k != Key.None && host.Input.GetKeyDown(k)).Select(k => k.ToString()).ToList();
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_counts_once_and_two_taps_in_one_frame_count_twice()
    {
        var host = new HeadlessHost();
        var feed = new KeyFeed();
        var kb = new Keyboard();

        // Down and up between two frames: only the queue knows.
        Assert.Equal(["Tab"], Frame(host, feed, kb, KeyboardKey.Tab));
        Assert.Empty(Frame(host, feed, kb));

        // Two taps within one long frame: the second comes after a frame with the key up.
        Assert.Equal(["Tab"], Frame(host, feed, kb, KeyboardKey.Tab, KeyboardKey.Tab));
        Assert.Empty(Frame(host, feed, kb));
        Assert.Equal(["Tab"], Frame(host, feed, kb));
        Assert.Empty(Frame(host, feed, kb));

        // A held key is one press, however many frames it is down.
        kb.Held.Add(KeyboardKey.Right);
        Assert.Equal(["Right"], Frame(host, feed, kb, KeyboardKey.Right));
        Assert.Empty(Frame(host, feed, kb));
        Assert.True(host.Input.GetKey(Key.Right));
        kb.Held.Clear();
        Assert.Empty(Frame(host, feed, kb));
        Assert.False(host.Input.GetKey(Key.Right));

        // The keypad's Enter is Enter; keys the game does not read are passed over.
        Assert.Equal(["Enter"], Frame(host, feed, kb, KeyboardKey.KpEnter, KeyboardKey.F5));
    }

    [Fact]
    public void Short_Tabs_in_quick_frames_each_move_the_focus_once()
    {
        var host = new HeadlessHost();
        var canvas = UIFactory.Canvas(host.World, "Canvas");
        foreach (var (name, y) in new[] { ("First", 400f), ("Second", 0f), ("Third", -400f), ("Fourth", -800f) })
            UIFactory.Button(canvas.transform, name, new System.Numerics.Vector2(0, y), new System.Numerics.Vector2(200, 100));
        var feed = new KeyFeed();
        var kb = new Keyboard();
        Frame(host, feed, kb, KeyboardKey.Tab);
        Assert.Equal("First", host.World.UI.focused?.name);
        // Two more in the very next frame: neither is lost, each moves the focus once.
        Frame(host, feed, kb, KeyboardKey.Tab, KeyboardKey.Tab);
        for (int i = 0; i < 6; i++) Frame(host, feed, kb);
        Assert.Equal("Third", host.World.UI.focused?.name);
    }
}
