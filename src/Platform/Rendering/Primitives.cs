using System.Numerics;

namespace CardRunner.Platform;

/// <summary>Objects made of one built-in mesh with a matching collider, like the editor's 3D object menu.</summary>
public static class Primitives
{
    /// <summary>
    /// A new object with a <see cref="MeshRenderer"/> of <paramref name="type"/> and a collider of its size:
    /// a sphere collider for the sphere, boxes for the rest (the plane's and the quad's are flat).
    /// Without <paramref name="collider"/> it is a mesh only: scenery and body parts that nothing touches.
    /// The material is the object's own, named after it.
    /// </summary>
    public static GameObject Create(World world, PrimitiveType type, string? name = null, Transform? parent = null, Color? color = null,
        bool collider = true)
    {
        var go = new GameObject(world, name ?? type.ToString(), parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = type;
        renderer.material.name = go.name;
        if (color is { } c) renderer.material.color = c;
        if (!collider) return go;
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent(new SphereCollider { radius = 0.5f });
                break;
            default:
                go.AddComponent(new BoxCollider { size = LocalSize(type) });
                break;
        }
        return go;
    }

    /// <summary>The mesh's extent in its own space.</summary>
    public static Vector3 LocalSize(PrimitiveType type) => type switch
    {
        PrimitiveType.Plane => new Vector3(10, 0, 10),
        PrimitiveType.Quad => new Vector3(1, 1, 0),
        PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(1, 2, 1),
        _ => Vector3.One,
    };
}
