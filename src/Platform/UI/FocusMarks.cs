namespace CardRunner.Platform;

/// <summary>
/// Marks a screen's main control (Claim, Continue, Open): when its screen comes up on top, or the focused control
/// goes away, the focus goes here rather than to whatever comes first in reading order.
/// </summary>
public sealed class MainControl : Behaviour
{
}

/// <summary>Marks a control that keys never focus: an ad banner, where a key press would count as an accidental ad click.</summary>
public sealed class SkipFocus : Behaviour
{
}
