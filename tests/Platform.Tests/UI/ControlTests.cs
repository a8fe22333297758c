/*
 * Drives buttons and sliders in a UITestScene, by simulated taps and drags as well as by setting
 * values and invoking events directly. The button tests separate actions added with
 * AddPersistentListener, which survive RemoveAllListeners and cloning, from those added with
 * AddListener, which don't. Two ways of pressing are used: host.Click takes an object's name,
 * while host.Tap takes a screen point and so depends on what lies there. The slider tests follow
 * one value from assignment or drag to the change event and to the places of handle and fill.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Remove_all_listeners_keeps_the_scene_wired_action()
    {
        var s = new UITestScene();
        var btn = UIFactory.Button(s.root, "Go", Vector2.Zero, new Vector2(300, 120), "Go");
        var calls = new List<string>();
        btn.onClick.AddPersistentListener(() => calls.Add("scene"));
        Action runtime = () => calls.Add("code");
        btn.onClick.AddListener(runtime);

        s.host.Click("Go");
        Assert.Equal(new[] { "scene", "code" }, calls);

        calls.Clear();
        // This drops the run-time action but not the persistent one, so the replacement joins
        // "scene" instead of standing alone.
        btn.onClick.RemoveAllListeners();
        btn.onClick.AddListener(() => calls.Add("replacement"));
        s.host.Click("Go");
        Assert.Equal(new[] { "scene", "replacement" }, calls);

        calls.Clear();
        // The earlier RemoveAllListeners already took this action out, so removing it again must
        // be harmless.
        btn.onClick.RemoveListener(runtime);
        btn.onClick.RemoveAllListeners();
        s.host.Tap(s.Screen(0, 0));
        Assert.Equal(new[] { "scene" }, calls);
    }

    /// <summary>
    /// Each row blocks the button in one way. The last puts the group on the button's parent, which
    /// is why the test wraps the button in a panel: the block has to be inherited.
    /// </summary>
    public static IEnumerable<object[]> Blockers => new[]
    {
        new object[] { "button not interactable", (Action<Button>)(b => b.interactable = false) },
        new object[] { "button disabled", (Action<Button>)(b => b.enabled = false) },
        new object[] { "group not interactable", (Action<Button>)(b => b.transform.parent!.gameObject.AddComponent<CanvasGroup>().interactable = false) },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_tap_on_a_button_that_cannot_be_used_does_nothing(string why, Action<Button> block)
    {
        var s = new UITestScene();
        var panel = UIFactory.Element(s.root, "Panel", Vector2.Zero, new Vector2(600, 600));
        var btn = UIFactory.Button(panel.transform, "Go", Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        block(btn);
        s.host.Tap(s.Screen(0, 0));
        Assert.True(clicks == 0, why);
        // The two ways of pressing differ here: a tap on a blocked button is silently ignored,
        // while Click by name throws, so a test script can't press a dead button unnoticed.
        Assert.Throws<InvalidOperationException>(() => s.host.Click("Go"));
    }

    [Fact]
    public void Clicking_a_label_child_clicks_its_button()
    {
        var s = new UITestScene();
        var btn = UIFactory.Button(s.root, "Go", Vector2.Zero, new Vector2(300, 120));
        // The caption covers the button's centre, where the tap lands, so the click has to get
        // from the child to the button's listener.
        UIFactory.Text(btn.transform, "Caption", "Go", 40, Vector2.Zero, new Vector2(200, 60));
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        s.host.Tap(s.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Rows give min, max, whole numbers, the value set and the value read back. 25 in -10..10 ends
    /// at 10, and 2.6 with whole numbers becomes 3. NaN compares false with every number, so plain
    /// comparisons would let it through; it must end at the minimum, 0.
    /// </summary>
    [Theory]
    [InlineData(-10f, 10f, false, 25f, 10f)]
    [InlineData(-10f, 10f, false, -99f, -10f)]
    [InlineData(-10f, 10f, false, 3.4f, 3.4f)]
    [InlineData(0f, 5f, true, 2.6f, 3f)]
    [InlineData(0f, 5f, true, float.NaN, 0f)]
    public void Slider_value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var s = new UITestScene();
        var slider = UIFactory.Element(s.root, "Slider").gameObject.AddComponent<Slider>();
        // Range and rounding come before the value, so that the assignment itself has to apply
        // them.
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.value = set;
        Assert.Equal(expected, slider.value, 4);
    }

    [Fact]
    public void Slider_notifies_changes_only_and_dragging_the_handle_sets_the_value()
    {
        var s = new UITestScene();
        var root = UIFactory.Image(s.root, "Slider", Vector2.Zero, new Vector2(400, 40));
        var area = UIFactory.Stretched(root.transform, "Handle Slide Area");
        var handle = UIFactory.Image(area.transform, "Handle", Vector2.Zero, new Vector2(40, 60));
        var fill = UIFactory.Image(root.transform, "Fill", Vector2.Zero, Vector2.Zero);
        var slider = root.gameObject.AddComponent(new Slider(), sl => { sl.handleRect = handle.rectTransform; sl.fillRect = fill.rectTransform; });
        slider.minValue = 0;
        slider.maxValue = 100;
        var seen = new List<float>();
        // Added after the range is set, so the list holds only what the value changes below
        // report.
        slider.onValueChanged.AddListener(seen.Add);

        slider.value = 50;
        // Setting the same value again must raise no event, so the list keeps a single 50.
        slider.value = 50;
        Assert.Equal(new[] { 50f }, seen);
        // 50 is the middle of 0..100, so the handle's centre has the same X as the scene's centre.
        Assert.Equal(0f, handle.rectTransform.GetScreenRect().center.X - s.Screen(0, 0).X, 2);

        // The slider is 400 wide and centred, so it starts at -200. Dropping the handle at 100 is
        // 300 of 400 along, which gives 75.
        s.host.Drag(s.Screen(0, 0), s.Screen(100, 0), frames: 4);
        Assert.Equal(75f, slider.value, 2);
        // The layout is brought up to date before the rects are read; the handle's centre and the
        // fill's right edge must then meet at the drop point.
        s.world.UI.UpdateLayout();
        Assert.Equal(s.Screen(100, 0).X, handle.rectTransform.GetScreenRect().center.X, 2);
        Assert.Equal(s.Screen(100, 0).X, fill.rectTransform.GetScreenRect().xMax, 2);

        slider.interactable = false;
        // This drag ends at the slider's left end, so a slider that still listened would land far
        // from 75.
        s.host.Drag(s.Screen(100, 0), s.Screen(-200, 0), frames: 4);
        Assert.Equal(75f, slider.value, 2);
    }

    [Fact]
    public void Cloned_button_keeps_scene_wiring_but_not_run_time_actions()
    {
        var s = new UITestScene();
        var btn = UIFactory.Button(s.root, "Card", Vector2.Zero, new Vector2(100, 100));
        var calls = new List<string>();
        btn.onClick.AddPersistentListener(() => calls.Add("scene"));
        btn.onClick.AddListener(() => calls.Add("code"));
        // The clone is made after both listeners are in place, so the calls below show which of
        // the two it took along.
        var copy = Component.Instantiate(btn.gameObject, s.root).GetComponent<Button>()!;
        copy.onClick.AddListener(() => calls.Add("copy"));
        copy.onClick.Invoke();
        Assert.Equal(new[] { "scene", "copy" }, calls);
        calls.Clear();
        // Invoking the source again shows that the lists are separate: "copy" was added to the
        // clone and must not turn up here.
        btn.onClick.Invoke();
        Assert.Equal(new[] { "scene", "code" }, calls);
    }
}
