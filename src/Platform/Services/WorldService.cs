namespace CardRunner.Platform;

/// <summary>How <see cref="WorldService{TSelf, TOptions}"/> makes a service for a world.</summary>
public interface IWorldService<TSelf, TOptions> where TSelf : class, IWorldService<TSelf, TOptions>
{
    /// <summary>A new service of the world, with these options.</summary>
    static abstract TSelf Create(World world, TOptions options);

    /// <summary>The options of the one made on first use, where no host installed one.</summary>
    static abstract TOptions Defaults(World world);
}

/// <summary>
/// A service a world holds one of, in its per-run state: <see cref="For"/> finds it (making the default one on first
/// use), <see cref="Install"/> gives the world one with chosen options in place of an earlier one, and
/// <see cref="IsInstalled"/> tells whether either has happened.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Called through the service's own type (Analytics.For(world)), which names no type arguments.")]
public abstract class WorldService<TSelf, TOptions> where TSelf : WorldService<TSelf, TOptions>, IWorldService<TSelf, TOptions>
{
    public static TSelf For(World world) => world.State(static w => TSelf.Create(w, TSelf.Defaults(w)));

    public static TSelf Install(World world, TOptions options)
    {
        var service = TSelf.Create(world, options);
        world.SetState(service);
        return service;
    }

    public static bool IsInstalled(World world) => world.TryGetState<TSelf>(out _);
}
