
namespace CardRunner.Platform;

/// <summary>A short vibration on phones; desktop backends may shake the camera or do nothing.</summary>
public static class Haptics
{
    public const string LogText = "Haptic: light impact";

    /// <summary>Asks the host for a light impact and logs it (at most once per frame).</summary>
    public static void LightImpact(World? world = null)
    {
        world ??= World.Current;
        if (world == null) return;
        var state = world.State(static _ => new HapticCounter());
        state.count++;
        if (state.lastLoggedFrame != world.Time.frameCount)
        {
            state.lastLoggedFrame = world.Time.frameCount;
            world.Log.Info(LogText);
        }
        // Screen shake switched off: the impact is still logged, nothing moves.
        if (!GameSettings.For(world).screenShake) return;
        try { world.Services.Haptic(); }
        catch (Exception e) { world.Log.Error($"Haptic failed: {e}"); }
    }

    /// <summary>How many impacts a world has asked for.</summary>
    public static int Count(World world) => world.State(static _ => new HapticCounter()).count;
}

internal sealed class HapticCounter
{
    public int count;
    public int lastLoggedFrame = -1;
}
