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

    public UITestScene(int width = 1080, int height = 1920)
    {
        host = new HeadlessHost(null, width, height);
        canvas = UIFactory.Canvas(host.World, "Canvas");
    }

    /// <summary>Screen pixel of a canvas point given in reference units from its centre.</summary>
    public Vector2 Screen(float x, float y)
    {
        world.UI.UpdateLayout();
        return canvas.ScreenRect.center + new Vector2(x, y) * canvas.scaleFactor;
    }
}
