namespace CardRunner.Platform;

/// <summary>Marks the button that backs out of its panel (a close cross, "Not now"): Esc or the pad's B presses it while its panel is on top.</summary>
public sealed class BackButton : Behaviour
{
}
