namespace CardRunner.Platform;

/// <summary>
/// Marks an open area that a tap anywhere on works (tap to start). It takes the focus like a button, shown around
/// <see cref="ring"/> when set; Space, Enter or the pad's A tap its centre when it is focused or nothing is.
/// </summary>
public sealed class TapArea : Behaviour
{
    /// <summary>What the focus ring goes around (the hint); the whole area when null.</summary>
    public RectTransform? ring;
}
