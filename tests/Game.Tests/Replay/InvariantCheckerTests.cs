using CardRunner.Game.Tests.Cards;

namespace CardRunner.Game.Tests.Replay;

/// <summary>The soak's rules hold in real play: a picked stage is played below "StageNum" without breaking them.</summary>
public sealed class InvariantCheckerTests
{
    [Fact]
    public void A_picked_stage_played_below_StageNum_keeps_the_rule_after_its_result_clears_the_pick()
    {
        var h = new CardsHost(stage: 7, seed: s => s.Save("TmpStageNum", 5));
        Assert.Equal((5, 5), (h.Game.StageNum, h.Game.TmpStageNum));
        var checker = new InvariantChecker(h.World.Log);
        Assert.Null(checker.Check(h.World));

        // What the result screen's Continue does after a picked stage, before the next load.
        h.Game.TmpStageNum = 0;
        h.World.Save.Save("TmpStageNum", 0);
        h.Seconds(0.5);
        Assert.Null(checker.Check(h.World));
    }

    [Fact]
    public void A_stage_below_StageNum_with_no_pick_at_its_load_breaks_the_rule()
    {
        var h = new CardsHost(stage: 7);
        var checker = new InvariantChecker(h.World.Log);
        Assert.Null(checker.Check(h.World));

        h.Game.StageNum = 5;
        var broken = checker.Check(h.World);

        Assert.Equal(InvariantChecker.StageNum, broken?.Name);
        Assert.Contains("plays stage 5, below the saved 7", broken!.Detail);
    }
}
