/*
 * Drives a headless UI with simulated taps, drags and held presses, then checks which pointer
 * events reach which objects and in what order. The tests build a UITestScene, place elements in
 * reference units from the canvas centre, and turn those points into screen pixels with Screen
 * before passing them to the host. Small recording components, or button listeners, note what
 * arrives, and the assertions read those notes. Runs with drawn set to true also build the draw
 * list each frame, so hit testing is checked with and without a drawing in between.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Writes one word per event into a single list, so a test can check the order of events as
    /// well as the absence of one. It implements both the click and the drag interfaces, so a press
    /// can end either way on the same object.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        /// <summary>
        /// Sum of the deltas from the drag events, in screen pixels. The default scene has scale 1,
        /// so there it equals the distance in reference units.
        /// </summary>
        public Vector2 dragged;
        /// <summary>
        /// Null before a drag has ended, and also when it ended over nothing.
        /// </summary>
        public GameObject? endedOver;
        public void OnPointerClick(PointerEventData e) => events.Add("click");
        public void OnPointerDown(PointerEventData e) => events.Add("down");
        public void OnPointerUp(PointerEventData e) => events.Add("up");
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        /// <summary>
        /// Overwritten by each drag event, so it holds the object under the pointer at the latest
        /// one.
        /// </summary>
        public GameObject? draggedOver;
        public void OnDrag(PointerEventData e) { events.Add("drag"); dragged += e.delta; draggedOver = e.pointerCurrentRaycast; }
        public void OnEndDrag(PointerEventData e) { events.Add("end"); endedOver = e.pointerCurrentRaycast; }
    }

    [Fact]
    public void Press_and_release_in_place_is_a_click()
    {
        var s = new UITestScene();
        var img = UIFactory.Image(s.root, "Target", Vector2.Zero, new Vector2(200, 200));
        var r = img.gameObject.AddComponent<Recorder>();
        // The canvas centre is pixel (540, 960), well inside the 200 by 200 image. The click has
        // to come after the up event, not in place of it.
        s.host.Tap(s.Screen(0, 0));
        Assert.Equal(new[] { "down", "up", "click" }, r.events);
    }

    [Theory]
    [InlineData(5f, true)]    // jitter within the threshold
    [InlineData(40f, false)]  // a drag
    public void Moving_past_the_threshold_turns_a_click_into_a_drag(float move, bool clicks)
    {
        var s = new UITestScene();
        var img = UIFactory.Image(s.root, "Target", Vector2.Zero, new Vector2(200, 200));
        var r = img.gameObject.AddComponent<Recorder>();
        // Start and end both lie inside the image, which reaches 100 units to each side, so the
        // distance moved decides between click and drag, not the object under the release.
        s.host.Drag(s.Screen(0, 0), s.Screen(move, 0), frames: 4);
        Assert.Equal(clicks, r.events.Contains("click"));
        // Together with the line above this demands exactly one of the two outcomes: a drag that
        // begins must suppress the click.
        Assert.Equal(!clicks, r.events.Contains("begin"));
        if (!clicks)
        {
            Assert.Equal("begin", r.events[r.events.IndexOf("begin")]);
            Assert.Equal("end", r.events[^1]);
            // The drag deltas must add up to the full 40 pixels, including the stretch covered
            // before the threshold was passed. Otherwise a dragged item would lag behind the
            // finger.
            Assert.Equal(move, r.dragged.X, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Release_on_another_object_is_no_click(bool drawn)
    {
        var s = new UITestScene(drawn: drawn);
        // A covers x from -250 to -150 and B from 150 to 250, so the finger goes down on one and
        // up on the other. Both record, because the click must reach neither the pressed object
        // nor the one released on.
        var a = UIFactory.Image(s.root, "A", new Vector2(-200, 0), new Vector2(100, 100)).gameObject.AddComponent<Recorder>();
        var b = UIFactory.Image(s.root, "B", new Vector2(200, 0), new Vector2(100, 100)).gameObject.AddComponent<Recorder>();
        s.world.UI.dragThreshold = 1000; // no drag, so only the release place decides
        s.host.Press(s.Screen(-200, 0));
        s.host.MoveTo(s.Screen(200, 0));
        s.host.Release();
        Assert.DoesNotContain("click", a.events);
        Assert.DoesNotContain("click", b.events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drag_goes_to_the_nearest_handler_above_and_reports_the_object_under_the_pointer(bool drawn)
    {
        var s = new UITestScene(drawn: drawn);
        var holder = UIFactory.Image(s.root, "Holder", Vector2.Zero, new Vector2(600, 600));
        var rec = holder.gameObject.AddComponent<Recorder>();
        // The child lies under the starting point but has no handler, so the events have to climb
        // to Holder, its parent.
        var child = UIFactory.Image(holder.transform, "Child", new Vector2(-100, 0), new Vector2(100, 100));
        // Holder ends 300 units above the centre and this zone covers 450 to 550, so the drag
        // finishes outside the object that handles it.
        var drop = UIFactory.Image(s.root, "DropZone", new Vector2(0, 500), new Vector2(100, 100));
        s.host.Drag(s.Screen(-100, 0), s.Screen(0, 500), frames: 5);
        Assert.Equal("down", rec.events[0]);
        Assert.Contains("begin", rec.events);
        // The drop object is reported to the dragging handler although DropZone has no handler of
        // its own.
        Assert.Equal(drop.gameObject, rec.endedOver);
        Assert.DoesNotContain("click", rec.events);
    }

    // With the drawing laying the UI out each frame, a held finger is tested against what was drawn; these are
    // the changes between that drawing and the next frame that must still be seen.
    public static TheoryData<string, Action<UITestScene, GameObject>, string> ChangesAfterTheDrawing => new()
    {
        { "the object under the finger is destroyed", (s, under) => s.world.DestroyImmediate(under), "Holder" },
        { "the object under the finger is switched off", (s, under) => under.SetActive(false), "Holder" },
        { "a new object is put over it", (s, under) => UIFactory.Image(s.root, "Cover", new Vector2(0, 500), new Vector2(100, 100)), "Cover" },
    };

    [Theory]
    [MemberData(nameof(ChangesAfterTheDrawing))]
    public void A_held_finger_reports_what_is_under_it_after_a_change(string why, Action<UITestScene, GameObject> change, string expected)
    {
        var s = new UITestScene(drawn: true);
        // Tall enough, at 700 units each way, to lie under the whole path of the finger. When
        // Under goes away, Holder is what remains beneath.
        var holder = UIFactory.Image(s.root, "Holder", Vector2.Zero, new Vector2(1000, 1400));
        var rec = holder.gameObject.AddComponent<Recorder>();
        var under = UIFactory.Image(holder.transform, "Under", new Vector2(0, 500), new Vector2(100, 100));
        s.host.Press(s.Screen(0, 0));
        // The finger climbs in steps of 100 and stops at 500, the middle of Under, which covers
        // 450 to 550. The drag is running by then, so draggedOver is filled in.
        for (int i = 1; i <= 5; i++) s.host.MoveTo(s.Screen(0, 100 * i));
        Assert.Equal("Under", rec.draggedOver?.name);
        change(s, under.gameObject); // between one frame's drawing and the next frame
        // Five more units give a new drag event but stay within the 450 to 550 band, so a
        // different answer can come from the change alone and not from the movement.
        s.host.MoveTo(s.Screen(0, 505));
        Assert.True(expected == rec.draggedOver?.name, $"{why}: the drag is over {rec.draggedOver?.name ?? "nothing"}, not {expected}");
        s.host.Release();
        // The release has to agree with the last drag event. A stale target here would drop the
        // item on an object that is gone or covered.
        Assert.Equal(expected, rec.endedOver?.name);
    }

    [Fact]
    public void A_press_lands_on_a_button_where_it_is_now_not_where_it_was_drawn()
    {
        var s = new UITestScene(drawn: true);
        var btn = UIFactory.Button(s.root, "Go", new Vector2(-300, 0), new Vector2(200, 200));
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        // Runs one frame so that the button has been drawn at x -300 before it moves.
        s.host.Step();
        // The old area covers x -400 to -200 and the new one 200 to 400. They don't overlap, so
        // the tap at 300 counts only if the hit test uses the new place.
        btn.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300, 0);
        s.host.Tap(s.Screen(300, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var s = new UITestScene();
        var btn = UIFactory.Button(s.root, "Boom", Vector2.Zero, new Vector2(200, 100));
        int after = 0;
        // Throws inside the click. The exception must not leave Tap, or the test would end here
        // with it.
        btn.onClick.AddListener(() => throw new InvalidOperationException("kaput"));
        btn.onClick.AddListener(() => after++);
        s.host.Tap(s.Screen(0, 0));
        // The second listener has to run despite the exception, so one broken listener doesn't
        // silence the others on the same button.
        Assert.Equal(1, after);
        Assert.Contains(s.world.Log.Errors, e => e.Contains("kaput"));
    }
}

/// <summary>The board's drag-to-slot pattern: the dragged item stops catching hits so the drop sees the slot under it.</summary>
public class DragAndDropTests
{
    /// <summary>
    /// Begin remembers the place and makes the item half transparent to the eye and open to hits,
    /// each drag event moves it, and end undoes all of that after the drop. It needs a CanvasGroup
    /// and a RectTransform on its own object and a Canvas above it.
    /// </summary>
    sealed class DraggableItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Anchored position when the drag began, to which OnEndDrag returns the item.
        /// </summary>
        public Vector2 start;
        public GameObject? droppedOn;
        public Vector2 lastDragPosition;
        RectTransform rt => GetComponent<RectTransform>()!;
        CanvasGroup group => GetComponent<CanvasGroup>()!;
        Canvas canvas => GetComponentInParent<Canvas>()!;
        public void OnBeginDrag(PointerEventData e) { start = rt.anchoredPosition; group.blocksRaycasts = false; group.alpha = 0.6f; }
        /// <summary>
        /// The delta is in screen pixels but anchoredPosition is in canvas units, hence the
        /// division. At 540x960 the scale is 0.5, so a move of 50 pixels shifts the item by 100
        /// units.
        /// </summary>
        public void OnDrag(PointerEventData e) { rt.anchoredPosition += e.delta / canvas.scaleFactor; lastDragPosition = e.position; }
        public void OnEndDrag(PointerEventData e) { group.blocksRaycasts = true; group.alpha = 1; droppedOn = e.pointerCurrentRaycast; rt.anchoredPosition = start; }
    }

    /// <summary>
    /// The sizes give scales of 1, 0.5 and 0.625. The 1600x1200 window also has bars at the sides,
    /// so a mistake in either scale or offset shows up.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(540, 960, false)]
    [InlineData(1600, 1200, false)]
    [InlineData(540, 960, true)]
    public void Item_follows_the_finger_and_the_drop_reports_the_slot_under_it(int w, int h, bool drawn)
    {
        var s = new UITestScene(w, h, drawn);
        var slotA = UIFactory.Image(s.root, "SlotA", new Vector2(-300, 0), new Vector2(200, 200));
        var slotB = UIFactory.Image(s.root, "SlotB", new Vector2(300, 0), new Vector2(200, 200));
        var item = UIFactory.Image(slotA.transform, "Item", Vector2.Zero, new Vector2(150, 150));
        item.gameObject.AddComponent<CanvasGroup>();
        var drag = item.gameObject.AddComponent<DraggableItem>();

        s.host.Press(s.Screen(-300, 0));
        // Six steps of 100 units carry the finger from SlotA's centre at -300 to SlotB's at 300.
        for (int i = 1; i <= 6; i++) s.host.MoveTo(s.Screen(-300 + 100 * i, 0));
        // Mid-drag the item sits under the finger, drawn at 60 %.
        Assert.Equal(s.Screen(300, 0).X, item.rectTransform.GetScreenRect().center.X, 1);
        // The group's alpha has to reach the colour in the draw list, not just sit on the
        // component.
        Assert.Equal(0.6f, s.world.UI.BuildDrawList().Single(d => d.graphic == item).color.a, 4);
        // Item and SlotB share this pixel, yet the hit must give the slot while the item is being
        // dragged.
        Assert.Equal("SlotB", s.world.UI.HitTest(s.Screen(300, 0))?.name);
        s.host.Release();

        Assert.Equal(slotB.gameObject, drag.droppedOn);
        Assert.Equal(Vector2.Zero, item.rectTransform.anchoredPosition);
        // Back in its slot, the item must catch hits again and win over SlotA, its parent. This
        // fails if blocksRaycasts stays off after the drop.
        Assert.Equal("Item", s.world.UI.HitTest(s.Screen(-300, 0))?.name);
    }
}
