/*
 * Drags a cube in a bare world, with the pointer driven through the headless host. The same path
 * is walked for a plain draggable and a mergeable one, which differ only in where the release
 * leaves them.
 */
using System.Numerics;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Merge;

public class WorldDragTests
{
    static (HeadlessHost host, GameObject cube) Stage<T>() where T : DraggableObject, new()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var cam = new GameObject(world, "Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var cube = Primitives.Create(world, PrimitiveType.Cube, "Cube", null);
        cube.AddComponent<T>();
        host.Step();
        return (host, cube);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_object_follows_the_pointer_and_a_mergeable_one_returns_to_its_start(bool mergeable)
    {
        var (host, cube) = mergeable ? Stage<MergeableObject>() : Stage<DraggableObject>();
        // The press has to hit the cube, which sits at the origin straight ahead of the camera at
        // z -10.
        var centre = new Vector2(540, 960);

        host.Press(centre);
        host.MoveTo(centre + new Vector2(200, 100));
        var dragged = cube.transform.position;
        Assert.True(dragged.X > 0.5f && dragged.Y > 0.2f, $"the cube stayed at {dragged}");
        Assert.Equal(0f, dragged.Z, 3);

        host.Release();
        var drag = cube.GetComponent<DraggableObject>()!;
        Assert.False(drag.isDragging);
        // The cube started at the origin, so zero means it went back; the plain one keeps its
        // dragged position.
        Assert.Equal(mergeable ? Vector3.Zero : dragged, cube.transform.position);
    }
}
