/*
 * Drives a World through HeadlessHost, with no window, and checks its two services to other tests:
 * clicking a UI object by name and advancing time by exact frames. Make gives a host with an empty
 * canvas in its world, and the tests put buttons on that canvas. Clicks are judged by listener
 * counts or by the exception text, stepping by the world's frame count.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    static (HeadlessHost host, Canvas canvas) Make(int w = 1080, int h = 1920)
    {
        var host = new HeadlessHost(null, w, h);
        return (host, UIFactory.Canvas(host.World, "Canvas"));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    public void Click_taps_the_named_button_at_any_screen_size(int w, int h)
    {
        var (host, canvas) = Make(w, h);
        // At 1920 x 1080 there are only 540 units below the centre, so y = -700 is on screen only
        // if the canvas scales its layout to the window.
        var btn = UIFactory.Button(canvas.transform, "Continue", new Vector2(200, -700), new Vector2(300, 120), "Continue");
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        int before = host.FramesRun;
        host.Click("Continue");
        Assert.Equal(1, clicks);
        Assert.Equal(2, host.FramesRun - before);   // a real tap: press frame and release frame
    }

    /// <summary>
    /// Pairs an object name with a fragment of the expected message. The names must match the
    /// objects built in the test below; "Missing" is deliberately not among them.
    /// </summary>
    public static IEnumerable<object[]> Failures => new[]
    {
        new object[] { "Missing", "no object named" },
        new object[] { "Hidden", "not active" },
        new object[] { "Locked", "not interactable" },
        new object[] { "Covered", "covered by \"Popup\"" },
        new object[] { "Label", "nothing on it or above it takes clicks" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Click_fails_with_a_clear_message(string name, string message)
    {
        var (host, canvas) = Make();
        UIFactory.Button(canvas.transform, "Hidden", new Vector2(0, 600), new Vector2(100, 100)).gameObject.SetActive(false);
        UIFactory.Button(canvas.transform, "Locked", new Vector2(0, 300), new Vector2(100, 100)).interactable = false;
        UIFactory.Button(canvas.transform, "Covered", new Vector2(0, 0), new Vector2(100, 100));
        // Added after "Covered" at the same spot, so it lies on top. It reaches 250 up and down
        // from the centre, which leaves the objects at 300, 600 and -600 clear of it.
        UIFactory.Image(canvas.transform, "Popup", new Vector2(0, 0), new Vector2(500, 500));
        UIFactory.Text(canvas.transform, "Label", "hi", 40, new Vector2(0, -600), new Vector2(100, 100));
        var e = Assert.Throws<InvalidOperationException>(() => host.Click(name));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Off_screen_button_is_pressed_directly()
    {
        var (host, canvas) = Make();
        // 3000 is far past the 540 half width, so no tap could land on it and the click has to
        // reach the button another way.
        var btn = UIFactory.Button(canvas.transform, "Far", new Vector2(3000, 0), new Vector2(100, 100));
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        host.Click("Far");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Frames_are_exact_and_run_until_stops_when_the_condition_holds()
    {
        var (host, _) = Make();
        host.Step(3);
        Assert.Equal(3, host.World.Time.frameCount);
        Assert.Equal(3 / 60.0, host.World.Time.unscaledTime, 9);

        // It stops on the frame that meets the condition, not at the limit of 100.
        Assert.True(host.RunUntil(() => host.World.Time.frameCount >= 10, maxFrames: 100));
        Assert.Equal(10, host.World.Time.frameCount);
        // A condition that never holds uses up the whole limit and returns false: 10 + 5 = 15
        // frames.
        Assert.False(host.RunUntil(() => false, maxFrames: 5));
        Assert.Equal(15, host.World.Time.frameCount);

        // One second is 60 frames, so 15 becomes 75.
        host.RunSeconds(1.0);
        Assert.Equal(75, host.World.Time.frameCount);
    }
}
