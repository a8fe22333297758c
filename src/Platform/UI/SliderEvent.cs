/*
 * Closes the generic event over float, carrying the slider's new value.
 */
namespace CardRunner.Platform;

public sealed class SliderEvent : UIEvent<float> { }
