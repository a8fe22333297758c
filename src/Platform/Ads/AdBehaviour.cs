namespace CardRunner.Platform.Ads;

/// <summary>How the house ad network behaves, so every path of the game can be played.</summary>
public enum AdBehaviour
{
    /// <summary>Every load succeeds and every ad shows.</summary>
    Fill,
    /// <summary>Every load fails with a no-fill error.</summary>
    None,
    /// <summary>Loads succeed; every full-screen ad fails to open.</summary>
    FailShow,
    /// <summary>Rewarded ads close themselves before their reward.</summary>
    CloseEarly,
    /// <summary>Loads take seconds.</summary>
    Slow,
}
