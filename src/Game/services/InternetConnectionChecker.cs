using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Every frame: while the device is offline, shows the alert and holds the runner; back online, hides it and lets the runner go on.</summary>
public class InternetConnectionChecker : Behaviour
{
    /// <summary>What happens next, said while no run is held (the hub, the trade, the albums, the merge board).</summary>
    public const string AlertText = "A run waits until you are back online. Ads and their rewards need the internet too.";
    /// <summary>What happens next, said while a run is held.</summary>
    public const string AlertRunText = "Your run is paused. It goes on by itself as soon as you are back online.";

    // Set in the scene.
    internal GameObject? connectionAlert;
    /// <summary>The alert's line on what happens next; it tells a held run from the rest of the game.</summary>
    internal Text? alertText;
    // Only a hold made here is released here, so the finish line's stop stays a stop.
    bool _holding;

    /// <summary>The runner is held by this checker.</summary>
    public bool IsHolding => _holding;

    protected override void Update() => CheckNetConnection();

    void CheckNetConnection()
    {
        switch (Reachability.For(World).internetReachability)
        {
            case ReachabilityStatus.NotReachable:
                if (RunningPlayer() is { } held)
                {
                    if (held.IsStart) _holding = true;
                    if (_holding) held.IsStart = false;
                }
                Say(_holding ? AlertRunText : AlertText);
                Show(true);
                break;
            case ReachabilityStatus.ReachableViaCarrierDataNetwork:
            case ReachabilityStatus.ReachableViaLocalAreaNetwork:
                if (_holding && RunningPlayer() is { } released) released.IsStart = true;
                _holding = false;
                Show(false);
                break;
        }
    }

    Player? RunningPlayer()
    {
        if (Scenes.ActiveSceneName != SceneNames.Game) return null;
        var p = Player.Instance;
        return p is { isStartTouched: true } ? p : null;
    }

    void Say(string text)
    {
        if (alertText != null && !alertText.IsDestroyed && alertText.text != text) alertText.text = text;
    }

    void Show(bool show)
    {
        if (connectionAlert != null && !connectionAlert.IsDestroyed && connectionAlert.activeSelf != show) connectionAlert.SetActive(show);
    }
}
