/*
 * Places single objects on a test track, sends the runner through them and checks the points, card
 * level, effects, ads and saved values that result. Tests put an object at distance 100, or a trap
 * button at 80, and either call RunThrough or set the runner down at 96 and start it, which lets
 * them stop on the exact frame of contact. Two counters must be kept apart: gemCount holds the
 * points of the run, which drive the card level, while gems is the saved currency. The last test
 * leaves the objects aside and checks which map a stage loads.
 */
using CardRunner.Game.Content;
using CardRunner.Platform;
using CardRunner.Platform.Ads;
using static CardRunner.Game.Tests.Run.TrackFixture;

namespace CardRunner.Game.Tests.Run;

/// <summary>
/// The evolution rule runs in the frames after a contact and may change both points and level.
/// Tests that need the raw effect of an object raise isActualImage first, which switches that rule
/// off.
/// </summary>
public class TrackObjectTests
{
    /// <summary>
    /// The track has one map, so map 0 is loaded whatever the stage. With a null seed the run is
    /// the first stage, where the reward gate needs no ad.
    /// </summary>
    static TrackFixture Stage(Action<MemorySaveStore>? seed, params TrackObjectContent[] objects) =>
        new TrackFixture([Map(0, objects)], seed).Load();

    static TrackFixture Stage(params TrackObjectContent[] objects) => Stage(null, objects);

    /// <summary>
    /// The reward gate behaves differently after the first stage, and the map depends on the
    /// number, so these tests need a chosen stage. Cards and opponents are stored along with it as
    /// a returning player would have them.
    /// </summary>
    static Action<MemorySaveStore> AtStage(int stage) => s =>
    {
        s.Save("StageNum", stage);
        s.Save("CardDB", Enumerable.Range(0, 5).Select(_ => new CardDB { currentCardPower = [10, 20, 30, 40], currentCardAmount = [0, 0, 0, 0] }).ToList());
        s.Save("OpponentCardDB", Enumerable.Range(0, 3).Select(_ => new OpponentCardDB { currentCardPower = [50, 60, 70, 80], currentCardAmount = [0, 0, 0, 0] }).ToList());
    };

    /// <summary>
    /// The content holds a positive value and the kind supplies the sign: a penalty gate of 5 reads
    /// "-5".
    /// </summary>
    [Theory]
    [InlineData(TrackObjectKind.BonusGate, 10, "+10")]
    [InlineData(TrackObjectKind.PenaltyGate, 5, "-5")]
    [InlineData(TrackObjectKind.BonusGate, 25, "+25")]
    public void Value_gates_write_their_label(TrackObjectKind kind, int value, string label)
    {
        var f = Stage(Obj(kind, 100, 0, value));
        var gate = f.World.FindObjectOfType<Gate>()!;
        Assert.Equal(label, gate.text!.text);
        // The gate has to find its label on its first child by itself, so the order of children in
        // the gate object matters.
        Assert.Same(gate.transform.GetChild(0).GetComponent<TextMesh>(), gate.text);
    }

    [Fact]
    public void Penalty_gate_at_three_points_leaves_minus_two_then_the_level_drops()
    {
        var f = Stage(Obj(TrackObjectKind.PenaltyGate, 100, 0, 5));
        f.Carried.currentCardLevel = 1;
        f.Game.gemCount = 3;
        // Without this the rule could act in the same frame, and the bare result of 3 - 5 = -2
        // could not be seen.
        f.Game.isActualImage = true; // hold the evolution rule until the gate has acted
        f.RunUntil(() => f.Game.gemCount != 3, 0);
        f.Runner.follower.SetDistance(96f);
        f.Runner.IsStart = true;
        Assert.True(f.RunUntil(() => f.Game.gemCount == -2, 1));
        Assert.Equal(1, f.Carried.currentCardLevel);

        // With the rule back on, one frame is enough: points below zero cost one level and 20
        // points are added, so level 1 becomes 0 and -2 becomes 18.
        f.Game.isActualImage = false;
        f.Step();
        Assert.Equal(0, f.Carried.currentCardLevel);
        Assert.Equal(18, f.Game.gemCount);
    }

    /// <summary>
    /// Level 0 has no level below it, so the rule takes nothing and adds no 20 points: 0 - 10 stays
    /// at -10 over the next frames.
    /// </summary>
    [Fact]
    public void Trap_at_zero_points_and_level_zero_leaves_minus_ten_and_no_level_change()
    {
        var f = Stage(Obj(TrackObjectKind.Trap, 100, 0, name: "Trap1"));
        f.RunThrough(100);
        Assert.Equal(-10, f.Game.gemCount);
        f.Step(3);
        Assert.Equal(0, f.Carried.currentCardLevel);
        Assert.Equal(-10, f.Game.gemCount);
    }

    [Fact]
    public void Trap_button_ahead_disarms_its_trap()
    {
        // The button names its trap by the object name, so the trap text here and the name of the
        // trap must be the same.
        var f = Stage(Obj(TrackObjectKind.TrapButton, 80, 0, trap: "Trap1"), Obj(TrackObjectKind.Trap, 100, 0, name: "Trap1"));
        f.RunThrough(80, seconds: 1.0);
        Assert.False(f.Find("Trap1")!.activeSelf);
        Assert.False(f.Find("TrapBtn")!.activeSelf);
        // A trap that had still been armed and hit would have left -10.
        Assert.Equal(0, f.Game.gemCount);
    }

    [Fact]
    public void Gates_only_react_to_the_runner()
    {
        var f = Stage(Obj(TrackObjectKind.BonusGate, 100, 0, 10));
        var stranger = new GameObject(f.World, "Ball");
        // A ball of radius 2, centred 3 above the gate's origin, that is not the runner; a gate
        // reacting to it would add 10 points.
        stranger.AddComponent(new SphereCollider(), s => s.radius = 2);
        stranger.transform.position = f.World.FindObjectOfType<Gate>()!.transform.position + new System.Numerics.Vector3(0, 3, 0);
        f.Step(3);
        Assert.Equal(0, f.Game.gemCount);
    }

    // Effects: "Evolution" for 0.1 s, the sound, the particle object for 1 s; all in real time.
    [Theory]
    [InlineData(TrackObjectKind.BonusGate, 10, "money", "GoodParticle", true)]
    [InlineData(TrackObjectKind.PenaltyGate, 10, "down", "BadParticle", true)]
    [InlineData(TrackObjectKind.Trap, 0, "down", "BadParticle", false)]
    [InlineData(TrackObjectKind.Gem, 0, "money", "GoodParticle", true)]
    public void Effects_flash_on_the_runner_in_real_time(TrackObjectKind kind, int value, string sound, string particle, bool haptic)
    {
        // Only the trap row gets an object name; the other kinds leave it null.
        var f = Stage(Obj(kind, 100, 0, value, name: kind == TrackObjectKind.Trap ? "Trap1" : null));
        // Read before the contact because the check below is for exactly one more, or for none in
        // the trap's case.
        int haptics = Haptics.Count(f.World);
        var particleGo = f.Find(particle)!;
        f.Runner.follower.motion.offset = default;
        f.Runner.follower.SetDistance(96f);
        f.Runner.IsStart = true;
        // Ends on the first frame with the flag up, so the waits below are measured from the
        // contact.
        Assert.True(f.RunUntil(() => f.Runner.anim!.GetBool("Evolution"), 1));
        // Time stands still from here on: the effect must finish anyway.
        f.TimeScale = 0f;
        Assert.Equal(sound, f.Runner.audio!.lastPlayed!.name);
        Assert.True(particleGo.activeSelf);
        Assert.Equal(haptic ? haptics + 1 : haptics, Haptics.Count(f.World));
        // 0.14 s is past the 0.1 s of the flag but well inside the 1 s of the particle; the
        // further 0.9 s brings the total to 1.04 s, just past its end.
        f.Seconds(0.14);
        Assert.False(f.Runner.anim!.GetBool("Evolution"));
        Assert.True(particleGo.activeSelf);
        f.Seconds(0.9);
        Assert.False(particleGo.activeSelf);
    }

    [Fact]
    public void Gem_adds_one_saved_gem_hides_and_is_gone_a_second_later()
    {
        var f = Stage(Obj(TrackObjectKind.Gem, 100, 0));
        var gem = f.World.FindObjectOfType<Gem>()!;
        f.RunThrough(100);
        Assert.Equal(1, f.Game.gems);
        Assert.Equal(1, f.Store.Load<int>("gems"));
        // Picking up a gem pays into the saved currency only and gives no points towards the card
        // level.
        Assert.Equal(0, f.Game.gemCount);
        Assert.False(gem.transform.GetChild(0).GetComponent<MeshRenderer>()!.enabled);
        // Touched again in its last second (the runner swerving back over it): it paid once.
        f.RunThrough(100);
        Assert.False(gem.gameObject.IsDestroyed);
        Assert.Equal(1, f.Game.gems);
        Assert.Equal(1, f.Store.Load<int>("gems"));
        f.Seconds(0.6);
        Assert.True(gem.gameObject.IsDestroyed);
    }

    [Fact]
    public void Jump_pad_sets_jump_on_the_runner_and_the_pad_for_a_tenth_of_a_second()
    {
        var f = Stage(Obj(TrackObjectKind.JumpPad, 100, 0));
        // The pad's animator sits on the parent of the Jump object, so moving that component in
        // the hierarchy would break the lookup.
        var pad = f.World.FindObjectOfType<Jump>()!.transform.parent!.GetComponent<Animator>()!;
        f.Runner.follower.SetDistance(96f);
        f.Runner.IsStart = true;
        Assert.True(f.RunUntil(() => f.Runner.anim!.GetBool("Jump"), 1));
        Assert.True(pad.GetBool("Jump"));
        // Both flags last 0.1 s, so 0.14 s is just long enough to see them lowered.
        f.Seconds(0.14);
        Assert.False(f.Runner.anim!.GetBool("Jump"));
        Assert.False(pad.GetBool("Jump"));
    }

    // ---------- reward gate ----------

    static TrackObjectContent RewardGate(float changeImageTime = 0.4f) =>
        Obj(TrackObjectKind.RewardGate, 100, 0, pictures: Pictures, changeImageTime: changeImageTime);

    [Fact]
    public void Reward_gate_in_the_first_stage_gives_the_final_picture_without_an_ad()
    {
        // No seed means stage 0, where the gate sets isWatched itself: time keeps running and no
        // ad opens.
        var f = Stage(RewardGate());
        f.Runner.follower.SetDistance(96f);
        f.Runner.IsStart = true;
        Assert.True(f.RunUntil(() => f.Ads.isWatched, 1));
        Assert.Equal(1f, f.TimeScale);
        Assert.Null(f.Network.CurrentAd);

        // The picture comes about 0.3 s after the contact: the level is still 0 after 0.26 s and 3
        // after 0.32 s. The flag is used up by then.
        f.Seconds(0.26);
        Assert.Equal(0, f.Carried.currentCardLevel);
        f.Seconds(0.06);
        Assert.Equal(3, f.Carried.currentCardLevel);
        Assert.True(f.Game.isActualImage);
        Assert.False(f.Ads.isWatched);
        Assert.Equal("girl0_lv3", f.Display.picture!.name);
        Assert.Equal("frame3", f.Display.frame!.name);

        // The evolution rule is off for the rest of the stage.
        f.Game.gemCount = 50;
        f.Step(3);
        Assert.Equal(3, f.Carried.currentCardLevel);
    }

    [Fact]
    public void Reward_gate_in_a_later_stage_pays_with_a_watched_rewarded_ad()
    {
        var f = Stage(AtStage(1), RewardGate());
        f.RunThrough(100, seconds: 0.1);
        // The game stands still while the ad is up, and IsActualImage marks what the ad's reward
        // is to pay for.
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.Ads.IsActualImage);
        Assert.NotNull(f.Network.CurrentAd);

        Assert.True(f.RunUntil(() => f.Carried.currentCardLevel == 3, 10));
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.Ads.isWatched);
        Assert.True(f.Game.isActualImage);
    }

    [Fact]
    public void Reward_gate_whose_ad_ends_without_reward_keeps_the_card_and_the_evolution_rule()
    {
        // CloseEarly ends the ad without its reward, which must restore the time scale and drop
        // the request.
        var f = new TrackFixture([Map(0, RewardGate())], AtStage(1), AdBehaviour.CloseEarly).Load();
        f.RunThrough(100, seconds: 0.1);
        Assert.Equal(0f, f.TimeScale);

        Assert.True(f.RunUntil(() => f.TimeScale == 1f, 10));
        // Well past the 0.3 s a granted picture takes, so a late grant would be seen here.
        f.Seconds(0.7);
        Assert.Equal(0, f.Carried.currentCardLevel);
        Assert.False(f.Game.isActualImage);
        Assert.False(f.Ads.IsActualImage);

        // Proves the rule is still on: 20 points lift the card from level 0 to 1 within one frame.
        f.Game.gemCount = 20;
        f.Step();
        Assert.Equal(1, f.Carried.currentCardLevel);
    }

    [Fact]
    public void Reward_gate_asks_for_its_ad_once_however_often_the_runner_comes_into_it()
    {
        var f = new TrackFixture([Map(0, RewardGate())], AtStage(1), AdBehaviour.CloseEarly).Load();
        f.RunThrough(100, seconds: 0.1);
        Assert.NotNull(f.Network.CurrentAd);
        Assert.True(f.RunUntil(() => f.TimeScale == 1f && f.Network.CurrentAd == null, 10));
        f.Seconds(1);
        // A precondition for what follows: with another ad ready, the missing second ad can only
        // mean that the gate did not ask.
        Assert.True(f.Ads.IsRewardedAdLoaded(0));
        f.RunThrough(100, seconds: 0.3);
        Assert.Null(f.Network.CurrentAd);
        Assert.False(f.Ads.IsActualImage);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void Reward_gate_with_no_ad_to_show_says_so_and_the_run_goes_on_without_the_picture()
    {
        var f = new TrackFixture([Map(0, RewardGate())], AtStage(1), AdBehaviour.None).Load();
        f.RunThrough(100, seconds: 0.2);
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.Ads.IsActualImage);
        Assert.True(f.Notice.gameObject.activeInHierarchy);
        Assert.Equal(1f, f.Notice.alpha);
        float distance = f.Runner.follower.distance;
        // The notice lasts about 1.5 s. With the 0.2 s of the run it is still up at 1.4 s and gone
        // at 1.6 s, while the runner keeps moving.
        f.Seconds(1.2);
        Assert.True(f.Notice.gameObject.activeInHierarchy);
        Assert.True(f.Runner.follower.distance > distance);
        f.Seconds(0.2);
        Assert.False(f.Notice.gameObject.activeInHierarchy);
        Assert.Equal(0, f.Carried.currentCardLevel);
        Assert.False(f.Game.isActualImage);
    }

    [Fact]
    public void Reward_gate_pictures_cycle_one_per_change_time()
    {
        var f = Stage(RewardGate(changeImageTime: 0.5f));
        var gate = f.World.FindObjectsOfType<Gate>().Single(g => g.isReward);
        var picture = gate.PictureRenderer()!;
        // Starts from a known picture and an empty timer, since the gate has already been running
        // since the load.
        gate.index = 0;
        gate.timer = 0f;
        var shown = new List<Sprite?>();
        for (int change = 0; change < 4; change++)
        {
            int frames = 0;
            // The limit of 100 frames lets a gate that has stopped cycling fail the range check
            // instead of hanging the test.
            while (gate.index == change && frames < 100) { f.Step(); frames++; }
            // 0.5 s of 0.02 s frames, give or take one for rounding.
            Assert.InRange(frames, 24, 26);
            // The index has already moved on when the picture is read, so index 1 goes with
            // picture 0. It counts on past the number of pictures, and index 3 shows picture 0
            // again because 3 % 3 = 0.
            shown.Add(picture.sprite);
        }
        var a = gate.actualImages;
        Assert.Equal(3, a.Count);
        Assert.Equal([a[0], a[1], a[2], a[0]], shown);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(6, false)]
    public void Reward_gate_animates_only_in_the_first_stage(int stage, bool animated)
    {
        var f = new TrackFixture([Map(0, Obj(TrackObjectKind.RewardGate, 100, 0, pictures: Pictures, sweep: 6))], AtStage(stage)).Load();
        var gate = f.World.FindObjectsOfType<Gate>().Single(g => g.isReward);
        var unit = gate.transform.parent!;
        // The animation moves the gate's parent, so its position is compared with where it stood
        // before the half second.
        var start = unit.localPosition;
        f.Seconds(0.5);
        Assert.Equal(animated, gate.GetComponent<Animator>()!.enabled);
        Assert.Equal(animated, unit.localPosition != start);
    }

    // ---------- map spawner ----------

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 0, true)]
    [InlineData(9, 1, false)]
    public void Map_of_a_stage_is_its_entry_modulo_the_count(int stage, int map, bool swapped)
    {
        // Four maps: stage 3 loads map 3, stage 4 wraps to 4 % 4 = 0 and stage 9 to 9 % 4 = 1.
        // Stage 0 runs without any saved data.
        var f = new TrackFixture(FourMaps(), stage == 0 ? null : AtStage(stage)).Load();
        Assert.Equal("Map" + map, f.Game.CurrentMap!.name);
        // The game and the runner must both use the spline of the map just loaded, or the runner
        // would follow another track.
        Assert.Same(f.Game.CurrentMap.GetComponent<SplineComputer>(), f.Game.spline);
        Assert.Same(f.Game.spline, f.Runner.follower.spline);
        // Only map 0 is checked for the swap: in stage 0 GateRewardMoving2 is active, and when the
        // map returns in stage 4 the first child of GateRewardMovingParent takes its place.
        if (map != 0) return;
        Assert.Equal(!swapped, f.Find("GateRewardMoving2")!.activeSelf);
        Assert.Equal(swapped, f.Find("GateRewardMovingParent")!.transform.GetChild(0).gameObject.activeSelf);
    }
}
