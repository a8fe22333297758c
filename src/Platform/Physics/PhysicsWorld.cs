namespace CardRunner.Platform;

/// <summary>Trigger volumes, rigid bodies and overlap queries of one world.</summary>
public sealed partial class PhysicsWorld
{
    readonly World _world;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Init();
    }

    partial void Init();
    partial void OnStep(float dt);

    internal void Step(float dt) => OnStep(dt);
}
