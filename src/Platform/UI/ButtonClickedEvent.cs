/*
 * Carries the actions `Button.Press` invokes while interactable; cloning a button reassigns it
 * from `CopyPersistent`.
 */
namespace CardRunner.Platform;

public sealed class ButtonClickedEvent : UIEvent { }
