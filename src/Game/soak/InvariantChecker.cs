using System.Text.Json.Nodes;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game;

/// <summary>
/// Rules that hold in every frame of every run, checked after each frame of a soak run: no unexpected error line,
/// no amount below 0, card levels 0 to 3, "StageNum" never lowered (only a picked stage is played below it), the time
/// scale not left at 0 with no ad on screen, and always a button to press or the run to play.
/// </summary>
public sealed class InvariantChecker
{
    public const string ErrorLine = "no unexpected error line";
    public const string Amounts = "amounts never negative";
    public const string CardLevels = "card levels 0 to 3";
    public const string StageNum = "StageNum never lowered";
    public const string Paused = "time scale 0 only with an ad or the pause panel on screen";
    public const string Reachable = "a button or the run always reachable";

    /// <summary>Real seconds the time scale may stay 0 with no ad on screen (a rewarded action waits for its ad to open).</summary>
    public const double PausedLimitSeconds = 5;
    /// <summary>Real seconds with nothing to press and no run to play (the finish and scene changes take a few).</summary>
    public const double UnreachableLimitSeconds = 15;

    /// <summary>Error lines the ad stand-in writes when it has no ad or cannot show one: the game handles them.</summary>
    static readonly string[] ExpectedErrors =
    [
        "failed to load an ad with error : ",
        "ad is not ready yet.",
        "failed to open full screen content with error : ",
        "failed to open full screen content. id : ",
    ];

    long _errorsSeen;
    int _highestStage = -1;
    double _pausedFor, _unreachableFor;
    GameManager? _manager;
    int? _pickedStage;

    public InvariantChecker(GameLog log) => _errorsSeen = log.TotalCount;

    /// <summary>Checks the frame that just ran; the first broken rule, or null.</summary>
    public InvariantBreak? Check(World world)
    {
        int frame = world.Time.frameCount;
        string? detail;
        if ((detail = NewUnexpectedError(world.Log)) != null) return new(ErrorLine, frame, detail);
        if ((detail = CheckAmountsAndLevels(world, out bool level)) != null) return new(level ? CardLevels : Amounts, frame, detail);
        if ((detail = CheckStage(world)) != null) return new(StageNum, frame, detail);
        double dt = world.Time.unscaledDeltaTime;
        bool adOnScreen = AdNetwork.IsShowing(world);
        // The pause panel stops game time on the player's word, with its own buttons to go on; it is looked for only
        // while time is stopped, not every frame.
        bool stuck = world.Time.timeScale == 0f && !adOnScreen && world.FindObjectOfType<PauseMenu>() is not { IsOpen: true };
        _pausedFor = stuck ? _pausedFor + dt : 0;
        if (_pausedFor > PausedLimitSeconds)
            return new(Paused, frame, $"the time scale has been 0 for {_pausedFor:0.0} s with no ad on screen in {world.Scenes.ActiveSceneName}");
        _unreachableFor = adOnScreen || world.Scenes.IsLoading || RunPlayable(world) || MonkeyPlayer.ReachableButtons(world).Count > 0 ? 0 : _unreachableFor + dt;
        if (_unreachableFor > UnreachableLimitSeconds)
            return new(Reachable, frame, $"no button could be pressed and no run played for {_unreachableFor:0.0} s in {world.Scenes.ActiveSceneName}");
        return null;
    }

    string? NewUnexpectedError(GameLog log)
    {
        long total = log.TotalCount;
        if (total == _errorsSeen) return null;
        var lines = log.Tail((int)Math.Min(total - _errorsSeen, log.Capacity));
        _errorsSeen = total;
        foreach (var line in lines)
            if (line.Level == LogLevel.Error && !ExpectedErrors.Any(e => line.Text.Contains(e, StringComparison.Ordinal)))
                return line.Text.Split('\n')[0];
        return null;
    }

    /// <summary>The runner waits for its start tap or is running.</summary>
    static bool RunPlayable(World world)
    {
        var p = Mine(world, Player.Instance);
        return p != null && p.isActiveAndEnabled && p.IsStart && !p.InputStop;
    }

    /// <summary>A single instance of this world's game (the game's single instances are shared statics).</summary>
    static T? Mine<T>(World world, T? instance) where T : Component =>
        instance != null && !instance.IsDestroyed && instance.World == world ? instance : null;

    static string? CheckAmountsAndLevels(World world, out bool level)
    {
        level = false;
        var save = world.Save;
        if (Int(save.Raw(SaveKeys.Gems)) is < 0 and var g) return $"the saved \"gems\" is {g}";
        var gm = Mine(world, GameManager.Instance);
        if (gm != null && gm.gems < 0) return $"the game manager's gems is {gm.gems}";
        if (CheckCards(save.Raw(SaveKeys.CardDB), "the saved \"CardDB\"", withLevel: true, out level) is { } saved) return saved;
        if (CheckCards(save.Raw(SaveKeys.OpponentCardDB), "the saved \"OpponentCardDB\"", withLevel: false, out level) is { } savedOpp) return savedOpp;
        var cards = Mine(world, CardManager.Instance);
        if (cards != null)
        {
            for (int i = 0; i < cards.cardDBs.Count; i++)
            {
                var c = cards.cardDBs[i];
                if (c.currentCardLevel is < 0 or > 3) { level = true; return $"card {i} is at level {c.currentCardLevel}"; }
                if (c.currentCardAmount.FindIndex(a => a < 0) is >= 0 and var k) return $"card {i} holds {c.currentCardAmount[k]} copies of level {k}";
            }
            for (int i = 0; i < cards.opponentCardDBs.Count; i++)
                if (cards.opponentCardDBs[i].currentCardAmount.FindIndex(a => a < 0) is >= 0 and var k)
                    return $"special card {i} holds {cards.opponentCardDBs[i].currentCardAmount[k]} copies of level {k}";
        }
        if (save.Raw(SaveKeys.FavorabilityList) is JsonArray favour)
            for (int i = 0; i < favour.Count; i++)
                if (Number(favour[i]) is < 0 and var f) return $"the saved favour of character {i} is {f}";
        var fm = Mine(world, FavorabilityManager.Instance);
        if (fm != null)
            for (int i = 0; i < fm.favorabilityList.Count; i++)
                if (fm.favorabilityList[i] < 0) return $"the favour of character {i} is {fm.favorabilityList[i]}";
        return null;
    }

    static string? CheckCards(JsonNode? node, string what, bool withLevel, out bool level)
    {
        level = false;
        if (node is not JsonArray list) return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject card) continue;
            if (withLevel && Int(card["currentCardLevel"]) is { } l && l is < 0 or > 3) { level = true; return $"{what} entry {i} is at level {l}"; }
            if (card["currentCardAmount"] is JsonArray amounts)
                for (int k = 0; k < amounts.Count; k++)
                    if (Int(amounts[k]) is < 0 and var a) return $"{what} entry {i} holds {a} copies of level {k}";
        }
        return null;
    }

    string? CheckStage(World world)
    {
        if (Int(world.Save.Raw(SaveKeys.StageNum)) is not { } saved) return null;
        if (saved < _highestStage) return $"the saved \"StageNum\" went down from {_highestStage} to {saved}";
        _highestStage = saved;
        var gm = Mine(world, GameManager.Instance);
        if (gm == null) return null;
        if (gm != _manager)
        {
            // A new load of the game scene: a stage picked in the picker is played below "StageNum" until the next load,
            // even after its result's Continue has cleared the pick.
            _manager = gm;
            _pickedStage = gm.TmpStageNum != 0 ? gm.TmpStageNum : null;
        }
        if (gm.StageNum < saved && gm.StageNum != _pickedStage)
            return $"the game manager plays stage {gm.StageNum}, below the saved {saved}, with no picked stage";
        return null;
    }

    static int? Int(JsonNode? n) => n is JsonValue v && v.TryGetValue(out int i) ? i : null;
    static double? Number(JsonNode? n) => n is JsonValue v && v.TryGetValue(out double d) ? d : null;
}
