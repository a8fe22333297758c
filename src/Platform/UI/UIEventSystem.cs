namespace CardRunner.Platform;

/// <summary>Turns the pointer into clicks and drags on UI elements.</summary>
public sealed partial class UIEventSystem
{
    readonly World _world;

    internal UIEventSystem(World world)
    {
        _world = world;
    }

    partial void OnProcessPointer();

    internal void ProcessPointer() => OnProcessPointer();
}
