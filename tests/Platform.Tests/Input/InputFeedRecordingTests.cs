/*
 * Checks that input can be recorded as InputEvent values, written as JSON arrays, and replayed
 * into another World with the same outcome. Listener collects what a live feed reports, Parse and
 * ToString carry events to text and back, and Apply puts them into a world whose feed is locked
 * against ordinary calls. Live and replayed worlds are stepped with equal frame times, so their
 * input states can be compared directly. The last test follows a fed focus change through to
 * components.
 */
using System.Numerics;
using System.Text.Json;

namespace CardRunner.Platform.Tests.Input;

/// <summary>The input feed as values: every kind of fed input goes to a recording and comes back the same.</summary>
public class InputFeedRecordingTests
{
    /// <summary>
    /// Stores events with the number of the frame that will read them, not the frame during which
    /// they were fed.
    /// </summary>
    sealed class Listener : IInputListener
    {
        public readonly List<(int frame, InputEvent e)> Seen = new();
        /// <summary>
        /// Starts at 1 because input fed before any frame has run is read by frame 1.
        /// </summary>
        int _next = 1;
        public void Fed(in InputEvent e) => Seen.Add((_next, e));
        /// <summary>
        /// Once a frame has begun, later input can only belong to the one after it.
        /// </summary>
        public void FrameBegins(int frame) => _next = frame + 1;
    }

    /// <summary>
    /// Written exactly as ToString prints them, without spaces, since the test compares text. Flags
    /// are 0 or 1. A touch event carries id, x, y and down for each finger, so the longer one holds
    /// finger 0 at (1, 2) down and finger 5 at (30, 40) lifted; the bare one means no fingers.
    /// </summary>
    public static TheoryData<string> Events => new()
    {
        "[\"size\",720,1280]",
        "[\"ptr\",10.5,20.25,1]",
        "[\"ptr\",0,0,0]",
        "[\"pos\",3,4]",
        "[\"btn\",2,1]",
        "[\"wheel\",-1.5]",
        "[\"touch\",0,1,2,1,5,30,40,0]",
        "[\"touch\"]",
        "[\"cancel\"]",
        "[\"focus\",0]",
        "[\"key\",\"Enter\",1]",
        "[\"key\",\"Left\",0]",
        "[\"pad\",1,\"Some pad\"]",
        "[\"pad\",0,\"\"]",
        "[\"padbtn\",\"A\",1]",
        "[\"axis\",\"LeftX\",-0.5]",
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_kind_of_event_is_written_and_read_back_unchanged(string json)
    {
        var e = InputEvent.Parse(JsonDocument.Parse(json).RootElement);
        Assert.Equal(json, e.ToString());
    }

    /// <summary>
    /// Places count from the event name at 0. In ["ptr",1] the 1 is at place 1, so the number
    /// missing is the one at place 2.
    /// </summary>
    [Theory]
    [InlineData("[\"ptr\",1]", "needs a number at place 2")]
    [InlineData("[\"btn\",\"left\",1]", "needs a whole number at place 1")]
    [InlineData("[\"touch\",0,1,2]", "four numbers per finger")]
    [InlineData("[\"jump\"]", "unknown input event \"jump\"")]
    [InlineData("{\"ptr\":1}", "must be an array")]
    [InlineData("[\"key\",\"Banana\",1]", "\"Banana\" is not a Key")]
    [InlineData("[\"key\",3,1]", "needs a name at place 1")]
    [InlineData("[\"axis\",\"LeftX\"]", "needs a number at place 2")]
    public void A_damaged_event_is_refused_naming_what_is_wrong(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputEvent.Parse(JsonDocument.Parse(json).RootElement));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Fed_calls_are_seen_in_order_and_belong_to_the_frame_that_reads_them()
    {
        var world = new World();
        var listener = new Listener();
        world.Input.Listener = listener;
        world.Input.FeedPointer(new Vector2(5, 6), true);
        world.Frame(1 / 60.0);
        world.Input.FeedScroll(1);
        world.Input.FeedTouches([(3, new Vector2(1, 2), true), (4, new Vector2(3, 4), true)]);
        world.Frame(1 / 60.0);

        // The pointer came before the first frame; scroll and touches came between the first and
        // second, so both belong to frame 2.
        Assert.Equal([1, 2, 2], listener.Seen.Select(s => s.frame));
        Assert.Equal(InputEventKind.Pointer, listener.Seen[0].e.Kind);
        Assert.Equal([3, 4], listener.Seen[2].e.Points!.Select(p => p.Id));
    }

    [Fact]
    public void A_locked_feed_takes_only_replayed_calls_and_a_replay_gives_the_same_touches()
    {
        var live = new World();
        var replayed = new World();
        // From here on Feed calls on this world have no effect, while Apply still gets through.
        replayed.Input.FeedLocked = true;
        var script = new[]
        {
            new InputEvent(InputEventKind.Pointer, 100, 200, Down: true),
            new InputEvent(InputEventKind.Pointer, 130, 200, Down: true),
            new InputEvent(InputEventKind.Pointer, 130, 200, Down: false),
        };
        foreach (var e in script)
        {
            live.Input.FeedPointer(new Vector2(e.X, e.Y), e.Down);
            replayed.Input.FeedPointer(new Vector2(999, 999), true); // a player inside the game: ignored
            replayed.Input.Apply(e);
            live.Frame(1 / 60.0);
            replayed.Frame(1 / 60.0);
            // Compared after each frame rather than once at the end, because a phase such as Began
            // or Moved lasts only one frame.
            Assert.Equal(live.Input.touches, replayed.Input.touches);
        }
    }

    [Fact]
    public void Keys_and_the_pad_replayed_read_as_they_were_fed()
    {
        var live = new World();
        var listener = new Listener();
        live.Input.Listener = listener;
        live.Input.FeedKey(Key.Enter, true);
        live.Input.FeedKey(Key.Enter, false); // pressed and let go between two frames
        live.Input.FeedGamepadConnected(true, "Pad");
        live.Input.FeedGamepadButton(GamepadButton.A, true);
        live.Input.FeedGamepadAxis(GamepadAxis.LeftX, 2f); // clamped to 1
        live.Frame(1 / 60.0);

        var replayed = new World();
        replayed.Input.FeedLocked = true;
        // Sent after locking and before the replay, so if it leaked through, Escape would read as
        // held below.
        replayed.Input.FeedKey(Key.Escape, true); // not from the recording: ignored
        // Goes through text and back instead of passing the event on, so a loss in the written
        // form would also show up here.
        foreach (var (_, e) in listener.Seen) replayed.Input.Apply(InputEvent.Parse(JsonDocument.Parse(e.ToString()).RootElement));
        replayed.Frame(1 / 60.0);

        foreach (var w in new[] { live, replayed })
        {
            // Enter was already released before the frame, yet reads as down in both worlds, so
            // the recording must keep press and release as separate events in order.
            Assert.True(w.Input.GetKeyDown(Key.Enter));
            Assert.False(w.Input.GetKey(Key.Escape));
            Assert.Equal(("Pad", true), (w.Input.gamepadName, w.Input.GetGamepadButtonDown(GamepadButton.A)));
            Assert.Equal(1f, w.Input.GetGamepadAxis(GamepadAxis.LeftX));
        }
    }

    /// <summary>
    /// Notes the frame number with each callback, so the test can check both the order of the calls
    /// and when they came.
    /// </summary>
    sealed class FocusWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationFocus(bool focus) => Seen.Add($"focus {focus} at {Time.frameCount}");
        protected internal override void OnApplicationPause(bool pause) => Seen.Add($"pause {pause} at {Time.frameCount}");
    }

    [Fact]
    public void A_fed_focus_change_reaches_the_components_at_the_start_of_the_next_frame()
    {
        var world = new World();
        var watcher = new GameObject(world, "w").AddComponent<FocusWatcher>();
        world.Frame(1 / 60.0);
        world.Input.FeedFocus(false);
        // Feeding only stores the change; components hear of it when the next frame runs.
        Assert.Empty(watcher.Seen);
        world.Frame(1 / 60.0);
        // One frame ran before the feed, so this is frame 2. Losing focus also pauses, and the
        // focus call comes first.
        Assert.Equal(["focus False at 2", "pause True at 2"], watcher.Seen);
        Assert.Contains("Window focus lost", world.Log.Texts);
    }
}
