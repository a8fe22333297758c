/*
 * Checks the favour bar: where the grade buttons sit, when they can be pressed, how a new grade is
 * announced, and how the opened illustration pans. Favour is stored before Open or added later
 * with GainFavor, and the bar must follow the same rules on both paths. A new grade leaves two
 * things pending that end separately: the portrait waits for any grade button, the light for its
 * own. Positions are compared with the targets from the merge content rather than with fixed
 * numbers.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Merge;

public class GaugeTests
{
    /// <summary>
    /// Child 1 of a grade button takes the press; child 0 is its light, read through
    /// FavorModelTests.Light.
    /// </summary>
    static Button Pressable(MergeFixture f, int grade) => f.Gauge.btns!.GetChild(grade).GetChild(1).gameObject.GetComponent<Button>()!;

    [Fact]
    public void Grade_buttons_sit_along_the_bar_at_their_targets_on_the_160_scale()
    {
        var f = new MergeFixture().Open();
        float width = f.Gauge.favorSlider!.gameObject.GetComponent<RectTransform>()!.rect.width;
        var targets = MergeFixture.Content.FavorGradeTargetList;
        for (int i = 0; i < targets.Count; i++)
        {
            var go = f.Gauge.btns!.GetChild(i).gameObject;
            Assert.True(go.activeSelf);
            // Positions are measured from the middle of the bar, hence the half width taken off.
            // Target 20 lies at 20/160 of the width, which is 3/8 of the width left of the middle;
            // 0 and 160 fall on the two ends.
            Assert.Equal(targets[i] / 160f * width - width / 2f, go.GetComponent<RectTransform>()!.anchoredPosition.X, 3);
        }
        Assert.Equal(-width / 2f, f.Gauge.btns!.GetChild(0).gameObject.GetComponent<RectTransform>()!.anchoredPosition.X, 3);
        Assert.Equal(width / 2f, f.Gauge.btns!.GetChild(targets.Count - 1).gameObject.GetComponent<RectTransform>()!.anchoredPosition.X, 3);
    }

    // favour, how many grade buttons can be pressed (targets 0, 20, 50, 100, 160)
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(19.9f, 1)]
    [InlineData(20f, 2)]     // exactly on the target
    [InlineData(99f, 3)]
    [InlineData(160f, 5)]
    public void A_grade_button_can_be_pressed_once_the_favour_reaches_its_target(float favour, int pressable)
    {
        var f = new MergeFixture().Favour(favour).Open();
        for (int g = 0; g < MergeFixture.Content.GradeCount; g++)
            Assert.Equal(g < pressable, Pressable(f, g).IsInteractable());

        // The same rule after a gain, through SetGauge.
        f.Fm.GainFavor(20f);
        // Reaching a target exactly counts. 0 + 20 gives two usable buttons, 19.9 + 20 also two,
        // 99 + 20 four, and 160 + 20 stays at five.
        int after = MergeFixture.Content.FavorGradeTargetList.Count(t => favour + 20f >= t);
        for (int g = 0; g < MergeFixture.Content.GradeCount; g++)
            Assert.Equal(g < after, Pressable(f, g).IsInteractable());
    }

    [Fact]
    public void A_new_grade_shows_its_portrait_on_the_first_grade_press_and_its_light_goes_out_only_on_its_own_button()
    {
        var f = new MergeFixture().Favour(15).Open();
        var portraits = f.Fm.charDataList[0].charImgList;
        Assert.Null(f.World.Find("NewPortraitNote"));
        // 15 + 40 = 55 passes the targets 20 and 50 in one gain. The portrait stays the old one
        // for now, while light 2 starts.
        f.Fm.GainFavor(40f);   // grade 2
        Assert.True(FavorModelTests.Light(f, 2).isPlaying);
        Assert.Same(portraits[0], f.Fm.cur_characterImg!.sprite);
        // The player is told how to see the new portrait.
        f.World.Frame(1.0 / 60.0);
        Assert.NotNull(f.World.Find("NewPortraitNote"));

        f.Click("GradeBtn0Button");
        // The note is looked up after a frame has run, here as well as when it appeared, so the
        // scene has had an update in which to show or remove it.
        f.World.Frame(1.0 / 60.0);
        Assert.Null(f.World.Find("NewPortraitNote"));
        Assert.Same(portraits[2], f.Fm.cur_characterImg.sprite);
        Assert.False(f.Fm.newGradeUnlocked);
        // Pressing button 0 has used up the pending portrait, but light 2 belongs to button 2 and
        // must play on.
        Assert.True(FavorModelTests.Light(f, 2).isPlaying);
        Assert.True(f.World.Find(MergeSceneRecipe.IllustPanelName)!.activeSelf);

        // A later portrait change is not undone by another grade press.
        f.Fm.cur_characterImg.sprite = portraits[1];
        f.Click(MergeSceneRecipe.IllustCloseName);
        f.Click("GradeBtn2Button");
        // The new-grade flag was cleared by the first press, so this one leaves the hand-set
        // portrait alone and just puts out its own light.
        Assert.Same(portraits[1], f.Fm.cur_characterImg.sprite);
        Assert.False(FavorModelTests.Light(f, 2).isPlaying);
    }

    [Fact]
    public void The_light_keeps_playing_across_a_character_change()
    {
        var f = new MergeFixture().Favour(159).Grades(3).Open();
        // The step from 159 to 160 earns grade 4 and completes the first character at once, which
        // is also what makes the next button usable below.
        f.Fm.GainFavor(1f);
        Assert.True(FavorModelTests.Light(f, 4).isPlaying);
        f.Click(MergeSceneRecipe.NextButtonName);
        // Thirty frames give a delayed reset time to show up, not just one made during the click.
        f.Host.Step(30);
        Assert.True(FavorModelTests.Light(f, 4).isPlaying);
        Assert.Equal(1, f.Fm.currentCharNo);
    }

    [Fact]
    public void A_favour_above_the_maximum_shows_a_full_bar()
    {
        var f = new MergeFixture().Favour(150).Open();
        f.Fm.GainFavor(300f);
        // The favour is now 450, but the slider must stop at 1 instead of showing 450/160.
        Assert.Equal(1f, f.Gauge.favorSlider!.value);
        Assert.Equal(1f, f.Gauge.favorSlider.normalizedValue);
    }

    [Fact]
    public void Click_actions_put_on_a_grade_button_before_the_scene_starts_are_removed()
    {
        var f = new MergeFixture().Favour(60);
        int stray = 0;
        // The handler is attached before Open and adds its listener once the scene is built but
        // before its first frame. Start-up code must therefore clear the button before adding its
        // own actions.
        f.World.Scenes.sceneLoaded += (_, _) => f.World.FindIncludingInactive("GradeBtn1Button")!.GetComponent<Button>()!.onClick.AddListener(() => stray++);
        f.Open();

        f.Click("GradeBtn1Button");
        Assert.Equal(0, stray);
        Assert.Same(f.Fm.charDataList[0].charIllustList[1], f.World.Find("IllustImg")!.GetComponent<RawImage>()!.texture);
        // Exactly the scene's own two listeners remain; a third would mean that the stray one
        // survived or that one was added twice.
        Assert.Equal(2, Pressable(f, 1).onClick.RuntimeListenerCount);
    }

    [Theory]
    [InlineData(2000f, 0f)]
    [InlineData(-2000f, 0f)]
    [InlineData(0f, 2000f)]
    [InlineData(0f, -2000f)]
    public void An_illustration_slides_only_as_far_as_it_stays_in_the_window_above_the_banner(float dx, float dy)
    {
        var f = new MergeFixture().Favour(60).Open();
        f.Click("GradeBtn1Button");
        var img = f.World.Find("IllustImg")!;
        var pan = img.GetComponent<IllustrationPan>()!;
        var rt = img.GetComponent<RectTransform>()!;
        // One drag of 2000 pixels is far more than the picture can travel, so a single call is
        // enough to run into the limit on that side.
        pan.OnDrag(new PointerEventData { delta = new System.Numerics.Vector2(dx, dy) });
        var r = rt.GetScreenRect();
        float scale = img.GetComponentInParent<Canvas>()!.scaleFactor;
        Assert.True(r.xMin >= -0.5f && r.xMax <= f.World.Input.screenWidth + 0.5f, $"off the sides at {r}");
        // The margin is in canvas units and the rectangle in screen pixels, so the margin is
        // multiplied by the canvas scale first. Half a pixel is allowed for rounding.
        Assert.True(r.yMin >= pan.bottomMargin * scale - 0.5f && r.yMax <= f.World.Input.screenHeight + 0.5f, $"off the top or under the banner at {r}");
        // Opening it again puts it back in the middle.
        f.Click(MergeSceneRecipe.IllustCloseName);
        f.Click("GradeBtn1Button");
        Assert.Equal(System.Numerics.Vector2.Zero, rt.anchoredPosition);
    }
}
