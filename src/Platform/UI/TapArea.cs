namespace CardRunner.Platform;

/// <summary>Marks an open area that a tap anywhere on works (tap to start): Space, Enter or the pad's A tap its centre when no button has the focus.</summary>
public sealed class TapArea : Behaviour
{
}
