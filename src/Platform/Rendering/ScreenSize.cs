namespace CardRunner.Platform;

/// <summary>The screen size a world's cameras project onto.</summary>
internal static class ScreenSize
{
    public static int Width(World world) => 1080;
    public static int Height(World world) => 1920;
}
