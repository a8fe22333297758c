namespace CardRunner.Platform;

/// <summary>The screen size a world's cameras project onto: what the host fed into its input.</summary>
internal static class ScreenSize
{
    public static int Width(World world) => world.Input.screenWidth;
    public static int Height(World world) => world.Input.screenHeight;
}
