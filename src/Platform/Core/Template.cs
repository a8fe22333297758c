namespace CardRunner.Platform;

/// <summary>An object description built at run time (cards, buttons, maps, panels).</summary>
public sealed class Template(string name, Func<World, Transform?, GameObject> build)
{
    public string Name { get; } = name;
    internal GameObject Build(World world, Transform? parent) => build(world, parent);
    public override string ToString() => Name;
}
