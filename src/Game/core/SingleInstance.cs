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

    /// <summary>Registers <paramref name="c"/> in <paramref name="slot"/>, or destroys its object when another live instance holds it.</summary>
    public static bool Claim<T>(ref T? slot, T c) where T : Component
    {
        if (IsLive(slot) && slot != c)
        {
            Component.Destroy(c.gameObject);
            return false;
        }
        slot = c;
        return true;
    }

    /// <summary>Frees the slot when <paramref name="c"/> is the one registered.</summary>
    public static void Release<T>(ref T? slot, T c) where T : Component
    {
        if (slot == c) slot = null;
    }

    static World? RawWorldOrNull(this Component c)
    {
        try { return c.gameObject.IsDestroyed ? null : c.World; }
        catch (InvalidOperationException) { return null; }
    }
}
