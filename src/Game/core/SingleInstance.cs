using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Shared test for the game's single instances.</summary>
public static class SingleInstance
{
    /// <summary>
    /// An instance counts as registered while its object lives in the current world.
    /// One left behind by another world (a test, a restarted host) never blocks a new one.
    /// </summary>
    public static bool IsLive(Component? c) =>
        c != null && !c.IsDestroyed && c.RawWorldOrNull() is { } w && (World.Current == null || w == World.Current);

    static World? RawWorldOrNull(this Component c)
    {
        try { return c.gameObject.IsDestroyed ? null : c.World; }
        catch (InvalidOperationException) { return null; }
    }
}
