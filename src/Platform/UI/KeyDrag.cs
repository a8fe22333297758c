namespace CardRunner.Platform;

/// <summary>
/// Marks a widget with drag handlers that keys and a pad can carry: Enter or A picks it up, the focus carries it to a
/// place, Enter or A puts it down there and Esc or B puts it back, all through the same drag events a finger sends.
/// </summary>
public sealed class KeyDragSource : Behaviour
{
}

/// <summary>A place where a widget carried with the keys can be put down (an empty cell, the character); focusable only while one is carried.</summary>
public sealed class KeyDropTarget : Behaviour
{
}
