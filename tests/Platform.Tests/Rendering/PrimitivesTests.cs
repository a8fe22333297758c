/*
 * Checks the objects built by Primitives.Create: the collider's world bounds must match the
 * expected size of each shape, and with the collider turned off only a mesh with its own material
 * remains.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Rendering;

public class PrimitivesTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Collider_covers_the_mesh(PrimitiveType type, float x, float y, float z)
    {
        var w = new World();
        var go = Primitives.Create(w, type, "thing", null, Color.red);
        // Moved after creation, so the bounds must follow the transform and not keep the place
        // where the collider was made.
        go.transform.position = new Vector3(3, 0, 0);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Equal(type, r.mesh);
        Assert.Equal(Color.red, r.material.color);
        var b = go.GetComponent<Collider>()!.bounds;
        Assert.Equal(new Vector3(3, 0, 0), b.center);
        Assert.Equal(x, b.size.X, 3);
        Assert.Equal(y, b.size.Y, 3);
        // Flat shapes have no thickness here: the plane's zero is along y, the quad's along z.
        Assert.Equal(z, b.size.Z, 3);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Quad)]
    public void Mesh_only_has_no_collider_and_its_own_named_material(PrimitiveType type)
    {
        var w = new World();
        // The two objects share type and colour, so a material cached by either would be caught by
        // the NotSame check below.
        var a = Primitives.Create(w, type, "Sleeve", null, Color.red, collider: false);
        var b = Primitives.Create(w, type, "Arm", null, Color.red, collider: false);
        Assert.Null(a.GetComponent<Collider>());
        var ma = a.GetComponent<MeshRenderer>()!.material;
        // The material takes its name from the object, not from the shape.
        Assert.Equal("Sleeve", ma.name);
        Assert.NotSame(ma, b.GetComponent<MeshRenderer>()!.material);
    }
}
