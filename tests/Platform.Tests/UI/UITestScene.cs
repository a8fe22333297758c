using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.UI;

/// <summary>A host with one canvas, for UI tests.</summary>
public sealed class UITestScene
{
    public readonly HeadlessHost host;
    public readonly Canvas canvas;
    public World world => host.World;
    public Transform root => canvas.transform;

    /// <param name="drawn">Lays the UI out at the end of every frame, as the window's drawing does.</param>
    public UITestScene(int width = 1080, int height = 1920, bool drawn = false)
    {
        host = new HeadlessHost(null, width, height);
        if (drawn) host.World.Renderer = new UIDrawing();
        canvas = UIFactory.Canvas(host.World, "Canvas");
    }

    sealed class UIDrawing : IRenderer
    {
        public void Draw(World world) => world.UI.BuildDrawList();
    }

    /// <summary>Screen pixel of a canvas point given in reference units from its centre.</summary>
    public Vector2 Screen(float x, float y)
    {
        world.UI.UpdateLayout();
        return canvas.ScreenRect.center + new Vector2(x, y) * canvas.scaleFactor;
    }
}
