using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Placeholder start until the window backend and command line land: a short headless run.
        var world = new World();
        GameScenes.RegisterAll(world, new GameOptions { Headless = true });
        GameScenes.Start(world);
        for (int i = 0; i < 60; i++) world.Frame(1 / 60.0);
        Console.WriteLine($"Card Runner: {world.Scenes.ActiveSceneName} after {world.Time.frameCount} frames");
        return 0;
    }
}
