namespace CardRunner.Platform;

/// <summary>Where the window sat on the desktop and how big it was (in window mode).</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height);
