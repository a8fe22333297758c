/*
 * Checks the favour side of the merge scene: grades, the lights on grade buttons, switching
 * characters, the price text, illustrations, and how damaged save keys are handled. Tests write
 * favour, grades, gems or raw JSON to the store, call Open, then act through
 * FavorabilityManager.GainFavor or named buttons. Favour and grades are separate lists in the
 * store, so a test starting above a target sets both to match. The grade targets are 0, 20, 50,
 * 100 and 160, and 160 makes a character complete.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Merge;

public class FavorModelTests
{
    /// <summary>
    /// The keys a first visit must write. The gem count is not among them, because opening the
    /// scene without one leaves it unwritten.
    /// </summary>
    static readonly string[] MergeKeys = ["favorGradetList", "favorabilityList", "currentCharNo", "slotStateList", "slotstatesList"];

    [Fact]
    public void First_visit_saves_the_scene_lists_and_shows_the_first_character_with_the_stored_gems()
    {
        var f = new MergeFixture().Gems(12).Open();

        // The key is also the failure message, so a failing run names the missing one.
        foreach (var key in MergeKeys) Assert.True(f.Store.HasKey(key), key);
        Assert.Equal(Enumerable.Repeat(0f, MergeFixture.Characters), f.Store.Load<List<float>>("favorabilityList"));
        Assert.Equal(Enumerable.Repeat(0, MergeFixture.Characters), f.Store.Load<List<int>>("favorGradetList"));
        Assert.Equal(0, f.Store.Load<int>("currentCharNo"));
        // Every character gets her own stored board from the start, with a 0 for each slot, so
        // later code can index by character and slot.
        Assert.All(f.Store.Load<List<SlotState>>("slotstatesList"), s => Assert.Equal(Enumerable.Repeat(0, MergeFixture.SlotCount), s.slotStates));
        Assert.Equal(0, f.Fm.currentCharNo);
        Assert.Same(f.Fm.charDataList[0].charImgList[0], f.Fm.cur_characterImg!.sprite);
        Assert.Same(f.Fm.backImgList[0], f.Fm.backgroundImg!.sprite);
        Assert.Equal("12", f.Fm.gem_Tmp!.text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Without_a_stored_gem_count_nothing_is_written_and_the_scene_value_stays()
    {
        var f = new MergeFixture().Open();
        // A missing count must stay missing: opening the scene may not store its own 0 as if the
        // player had it.
        Assert.False(f.Store.HasKey("gems"));
        Assert.Equal(0, f.Fm.gems);
    }

    // start favour, gain, grade after, button lit (-1: none)
    [Theory]
    [InlineData(0f, 19f, 0, -1)]
    [InlineData(0f, 20f, 1, 1)]     // exactly on a target
    [InlineData(10f, 45f, 2, 2)]    // passes 20 and 50 at once: only the higher lights
    [InlineData(0f, 300f, 4, 4)]    // past the maximum, no clamp
    [InlineData(60f, 1f, 2, -1)]    // already at grade 2: nothing new
    public void A_favour_gain_raises_the_stored_grade_and_lights_only_the_highest_new_one(float start, float gain, int grade, int lit)
    {
        // The stored grade has to fit the starting favour: 60 starts at grade 2. Left at 0, the
        // gain of 1 would count grade 2 as new and light it.
        var f = new MergeFixture().Favour(start).Grades(start >= 50 ? 2 : start >= 20 ? 1 : 0).Open();

        f.Fm.GainFavor(gain);

        // Favour is kept unclamped: 0 + 300 is stored as 300, though the highest target is 160.
        Assert.Equal(start + gain, f.Fm.favorabilityList[0]);
        Assert.Equal(grade, f.Fm.favorGradetList[0]);
        Assert.Equal(lit >= 0, f.Fm.newGradeUnlocked);
        // Looks at the lights of all grades, so a lower one lit on the way would fail. From 10 to
        // 55 both 20 and 50 are passed, and just button 2 may play.
        for (int g = 0; g < MergeFixture.Content.GradeCount; g++)
            Assert.Equal(g == lit, Light(f, g).isPlaying);
        var effect = f.Fm.cur_characterImg!.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>()!;
        Assert.True(effect.isPlaying);
        // The burst grows with the gain: 20 favour gives 20 * 3 + 5 = 65, and even a gain of 1
        // gives 8.
        Assert.Equal(gain * 3 + 5, effect.emissionRate);
        // The portrait waits for a grade button.
        Assert.Same(f.Fm.charDataList[0].charImgList[start >= 50 ? 2 : start >= 20 ? 1 : 0], f.Fm.cur_characterImg.sprite);
    }

    /// <summary>
    /// Relies on the child order in the scene: the light is child 0 of a grade button, the
    /// pressable part child 1. GaugeTests uses this helper too.
    /// </summary>
    internal static ParticleSystem Light(MergeFixture f, int grade) =>
        f.Gauge.btns!.GetChild(grade).GetChild(0).gameObject.GetComponent<ParticleSystem>()!;

    // favour per character, buttons usable
    [Theory]
    [InlineData(new[] { 159f, 0f, 0f }, false)]
    [InlineData(new[] { 160f, 0f, 0f }, true)]
    [InlineData(new[] { 0f, 160f, 160f }, false)]  // counted from the first without a gap
    public void The_character_buttons_work_once_the_first_character_is_complete(float[] favour, bool usable)
    {
        var f = new MergeFixture().Favour(favour).Open();
        Assert.Equal(usable, f.Fm.nextCharBtn!.IsInteractable());
        Assert.Equal(usable, f.Fm.prevCharBtn!.IsInteractable());
        // The host throws when asked to click a button that is not interactable, so the exception
        // itself proves that the click was refused.
        if (!usable) Assert.Throws<InvalidOperationException>(() => f.Click(MergeSceneRecipe.NextButtonName));
    }

    [Fact]
    public void Next_and_previous_cycle_over_the_complete_characters_and_the_first_incomplete_one()
    {
        // Two complete characters plus the first incomplete one give a cycle of three. Four steps
        // forward from 0 visit 1, 2, 0, 1; two steps back from there pass 0 and wrap to 2.
        var f = new MergeFixture().Favour(160, 170, 5).Grades(4, 4, 0).Open();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { f.Click(MergeSceneRecipe.NextButtonName); seen.Add(f.Fm.currentCharNo); }
        Assert.Equal([1, 2, 0, 1], seen);

        f.Click(MergeSceneRecipe.PrevButtonName);
        f.Click(MergeSceneRecipe.PrevButtonName);
        Assert.Equal(2, f.Fm.currentCharNo);
        // The manager's working grade must follow the character, since the next gain is measured
        // against it.
        Assert.Equal(f.Fm.favorGradetList[2], f.Fm.currentGrade);
        Assert.Same(f.Fm.backImgList[2], f.Fm.backgroundImg!.sprite);
        Assert.Equal(5f / 160f, f.Gauge.favorSlider!.value, 4);
    }

    [Fact]
    public void With_every_character_complete_next_and_previous_stay_inside_the_list()
    {
        var f = new MergeFixture().Favour(160, 160, 160).Grades(4, 4, 4).Open();
        // With everyone complete there is no incomplete character to add, so the cycle must stay
        // at 3 and not grow to 4, which would index past the list. Five steps visit 1, 2, 0, 1, 2.
        for (int i = 0; i < 5; i++) f.Click(MergeSceneRecipe.NextButtonName);
        Assert.Equal(5 % 3, f.Fm.currentCharNo);
        // Set directly to start from the low end, where a step back has to wrap to the last
        // character, 2.
        f.Fm.currentCharNo = 0;
        f.Click(MergeSceneRecipe.PrevButtonName);
        Assert.Equal(2, f.Fm.currentCharNo);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_step_forward_starts_the_next_gain_from_that_character_s_own_grade()
    {
        // Character 1 sits at 25 favour, grade 1; a small gain must not light a grade she already had.
        var f = new MergeFixture().Favour(160, 25).Grades(4, 1).Open();
        // Plants character 0's grade as a stale value. The step forward has to replace it with
        // character 1's stored grade, 1; her gain to 26 stays below the next target of 50, so
        // nothing new may light.
        f.Fm.currentGrade = 4;
        f.Click(MergeSceneRecipe.NextButtonName);
        f.Fm.GainFavor(1);
        Assert.Equal(1, f.Fm.favorGradetList[1]);
        Assert.False(f.Fm.newGradeUnlocked);
    }

    [Theory]
    [InlineData(0, "1", false)]
    [InlineData(1, "1", true)]
    [InlineData(9, "1", true)]
    public void The_price_text_reads_1_in_white_with_gems_and_turns_red_without(int gems, string text, bool white)
    {
        var f = new MergeFixture().Gems(gems).Open();
        var price = f.Fm.buyBtn!.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        Assert.Equal(text, price.text);
        Assert.Equal(white ? new Color(1, 1, 1, 1) : new Color(1, 0, 0, 1), price.color);
    }

    [Fact]
    public void Leaving_right_after_a_character_change_reopens_on_the_saved_character()
    {
        var f = new MergeFixture().Favour(160, 0).Open();
        f.Click(MergeSceneRecipe.NextButtonName);
        Assert.Equal(1, f.Fm.currentCharNo);

        f.Click(MergeSceneRecipe.BackButtonName);
        Assert.Equal("GameScene", f.World.Scenes.ActiveSceneName);
        // Leaving the scene clears the static instance, so the fixture's Fm cannot be used again
        // until Open has run.
        Assert.Null(FavorabilityManager.Instance);

        f.Open();
        // Changing character does not by itself write currentCharNo, so the store still holds 0
        // and the scene reopens there, not on character 1.
        Assert.Equal(0, f.Fm.currentCharNo);
    }

    [Fact]
    public void A_board_change_after_a_character_change_saves_the_new_character()
    {
        var f = new MergeFixture().Gems(1).Favour(160, 0).Open();
        f.Click(MergeSceneRecipe.NextButtonName);
        // The purchase saves the board and the current character with it. This is the step that
        // makes the reopened scene start on character 1, unlike a bare character change.
        f.Click(MergeSceneRecipe.BuyButtonName);
        Assert.Equal(1, f.Store.Load<int>("currentCharNo"));
        f.Click(MergeSceneRecipe.BackButtonName);
        f.Open();
        Assert.Equal(1, f.Fm.currentCharNo);
        // Read after reopening, so the item must have been saved on character 1's board and loaded
        // from it.
        Assert.Equal(1, f.Board().Count(l => l == 1));
    }

    [Fact]
    public void A_grade_button_opens_its_illustration_centred_even_after_panning()
    {
        // 60 favour passes the targets 20 and 50, so the buttons for grades 1 and 2 can both be
        // pressed.
        var f = new MergeFixture().Favour(60).Grades(2).Open();
        f.Click("GradeBtn2Button");
        var panel = f.World.Find(MergeSceneRecipe.IllustPanelName)!;
        var raw = panel.transform.GetChild(1).gameObject.GetComponent<RawImage>()!;
        Assert.Same(f.Fm.charDataList[0].charIllustList[2], raw.texture);

        var centre = f.Centre(raw.gameObject);
        f.Host.Drag(centre, centre + new System.Numerics.Vector2(200, -150), 6);
        // Proves that the drag really moved the picture; without it the later check for the centre
        // could pass on a picture that had not moved.
        Assert.NotEqual(System.Numerics.Vector2.Zero, raw.rectTransform.anchoredPosition);

        f.Click(MergeSceneRecipe.IllustCloseName);
        Assert.False(panel.activeSelf);
        f.Click("GradeBtn1Button");
        Assert.Equal(System.Numerics.Vector2.Zero, raw.rectTransform.anchoredPosition);
        Assert.Same(f.Fm.charDataList[0].charIllustList[1], raw.texture);
    }

    // A damaged key: the error line names it, the stored value is kept aside, the scene still works.
    public static TheoryData<string, string, string> DamagedKeys => new()
    {
        { "favorabilityList", "\"lots\"", "not a list" },
        { "favorabilityList", "[5]", "entries for 3 characters" },
        { "favorGradetList", "[9, 0, 0]", "entry 0 is 9" },
        { "currentCharNo", "1.5", "not a whole number" },
        { "currentCharNo", "7", "it is 7" },
        { "slotstatesList", "12", "not a list" },
        { "slotstatesList", "[{\"slotStates\": [99]}]", "boards for 3 characters" },
        { "gems", "\"many\"", "not a whole number" },
    };

    /// <summary>
    /// The rows cover a wrong type, a list of the wrong length and a value out of range. Each must
    /// lead to an error and a usable default, not an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public void A_damaged_merge_key_is_reported_by_name_and_kept_aside(string key, string json, string problem)
    {
        var f = new MergeFixture();
        f.Store.Save(key, System.Text.Json.Nodes.JsonNode.Parse(json));
        // Read back from the store rather than taken from the row, because the spacing of the JSON
        // text can differ: "[9, 0, 0]" comes back as "[9,0,0]".
        var stored = f.Store.Raw(key)!.ToJsonString();
        f.Open();

        // Key and problem must stand in the same error line, so an unrelated message cannot
        // satisfy half of the check.
        Assert.Contains(f.Errors, e => e.Contains($"Merge save key \"{key}\" is damaged") && e.Contains(problem));
        Assert.Equal(stored, f.Store.Raw(key + ".damaged")!.ToJsonString());

        // The board still plays and saves a sound value.
        f.Fm.gems = 1;
        f.Click(MergeSceneRecipe.BuyButtonName);
        Assert.Equal(1, f.Board().Count(l => l == 1));
        // Compared again after the purchase, because that save writes sound values and must not
        // touch the copy set aside.
        Assert.Equal(stored, f.Store.Raw(key + ".damaged")!.ToJsonString());
        Assert.Equal(MergeFixture.Characters, f.Store.Load<List<float>>("favorabilityList").Count);
        // Uses the current character rather than 0, as the index may itself have come from a
        // damaged key.
        Assert.Equal(MergeFixture.SlotCount, f.SavedBoard(f.Fm.currentCharNo).Count);
    }

    [Fact]
    public void A_second_damage_keeps_the_first_copy_too()
    {
        var f = new MergeFixture();
        f.Store.Save("favorabilityList.damaged", "older");
        // With the .damaged name already taken, the new value has to go to .damaged.2 instead of
        // replacing the older copy.
        f.Store.Save("favorabilityList", "newer");
        f.Open();
        Assert.Equal("older", f.Store.Load<string>("favorabilityList.damaged"));
        Assert.Equal("newer", f.Store.Load<string>("favorabilityList.damaged.2"));
    }

    [Fact]
    public void A_board_level_beyond_the_character_s_items_empties_only_that_slot()
    {
        // Level 99 is beyond the item set. The sound item in slot 0 shows that one bad entry does
        // not cost the player the whole board, though the stored list as a whole is still copied
        // aside.
        var f = new MergeFixture().Boards([(0, 2), (1, 99)]);
        f.Open();
        Assert.Equal(2, f.Board()[0]);
        Assert.Equal(0, f.Board()[1]);
        Assert.Contains(f.Errors, e => e.Contains("\"slotstatesList\"") && e.Contains("slot 1 holds level 99"));
        Assert.True(f.Store.HasKey("slotstatesList.damaged"));
    }
}
