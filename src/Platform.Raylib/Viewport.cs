namespace CardRunner.Platform.Raylib;

/// <summary>The game's portrait area inside the window, in framebuffer pixels with the origin at the top-left.</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>The largest rectangle of the given aspect (width / height) centred in a window.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = Math.Min(windowWidth, (int)MathF.Round(windowHeight * aspect));
        }
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>
    /// Where the 3D view is drawn: the whole window when it is wider than the game area, else the game area. The view
    /// keeps its vertical field of view, so the game area shows exactly what it did and the sides show more world.
    /// </summary>
    public Viewport WorldView(int windowWidth, int windowHeight) =>
        X > 0 ? new Viewport(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight)) : this;

    /// <summary>True when the window is wider than the game area, with room beside it.</summary>
    public bool HasSides => X > 0;

    /// <summary>A window point (top-left origin) as game screen pixels (bottom-left origin).</summary>
    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 windowPoint) =>
        new(windowPoint.X - X, Height - (windowPoint.Y - Y));

    /// <summary>A game screen point (bottom-left origin) as a window point (top-left origin).</summary>
    public System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 screenPoint) =>
        new(screenPoint.X + X, Y + Height - screenPoint.Y);
}
