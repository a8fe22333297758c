using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Vertex data of the built-in meshes in engine coordinates (left-handed, +z forward), with the
/// engine's sizes. <see cref="ToRaylibSpace"/> mirrors z and orders every triangle counter-clockwise
/// seen from its normal side, which is what OpenGL culls by.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    /// <summary>Texture coordinates with v = 0 at the top row of the image.</summary>
    public readonly List<Vector2> TexCoords = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p); Normals.Add(Vector3.Normalize(n)); TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    void Tri(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    public static MeshData For(PrimitiveType type) => type switch
    {
        PrimitiveType.Plane => Plane(10f),
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(0.5f, 16, 24),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 28),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 12, 24),
        PrimitiveType.Quad => Quad(),
        _ => Cube(),
    };

    /// <summary>Radius of a built-in mesh's bounding sphere in its own space (about its middle).</summary>
    public static float BoundingRadius(PrimitiveType type) => type switch
    {
        PrimitiveType.Plane => 7.08f,
        PrimitiveType.Cube => 0.87f,
        PrimitiveType.Sphere => 0.5f,
        PrimitiveType.Cylinder => 1.12f,
        PrimitiveType.Capsule => 1.0f,
        PrimitiveType.Quad => 0.71f,
        _ => 0.87f,
    };

    /// <summary>The longest of a matrix's axes: how much it stretches a bounding sphere.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Radius of a built-in mesh's bounding sphere under a model matrix (about the matrix's translation).</summary>
    public static float BoundingRadius(PrimitiveType type, in Matrix4x4 model) => BoundingRadius(type) * MaxScale(model);

    /// <summary>1 by 1 in the XY plane, seen from -z; the image's top at +y, its left at -x.</summary>
    public static MeshData Quad()
    {
        var m = new MeshData();
        var n = new Vector3(0, 0, -1);
        int a = m.Add(new(-0.5f, -0.5f, 0), n, new(0, 1));
        int b = m.Add(new(0.5f, -0.5f, 0), n, new(1, 1));
        int c = m.Add(new(0.5f, 0.5f, 0), n, new(1, 0));
        int d = m.Add(new(-0.5f, 0.5f, 0), n, new(0, 0));
        m.Tri(a, b, c); m.Tri(a, c, d);
        return m;
    }

    /// <summary>A square in the XZ plane facing up; the image's top towards +z.</summary>
    public static MeshData Plane(float size)
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        float h = size / 2;
        int a = m.Add(new(-h, 0, -h), n, new(0, 1));
        int b = m.Add(new(h, 0, -h), n, new(1, 1));
        int c = m.Add(new(h, 0, h), n, new(1, 0));
        int d = m.Add(new(-h, 0, h), n, new(0, 0));
        m.Tri(a, b, c); m.Tri(a, c, d);
        return m;
    }

    public static MeshData Cube()
    {
        var m = new MeshData();
        // Four vertices and two triangles a face, in the order the merged meshes leave hidden faces out by.
        foreach (var (n, r, u) in HiddenFaces.CubeFaces)
        {
            var c = n * 0.5f;
            int a = m.Add(c - r * 0.5f - u * 0.5f, n, new(0, 1));
            int b = m.Add(c + r * 0.5f - u * 0.5f, n, new(1, 1));
            int cc = m.Add(c + r * 0.5f + u * 0.5f, n, new(1, 0));
            int d = m.Add(c - r * 0.5f + u * 0.5f, n, new(0, 0));
            m.Tri(a, b, cc); m.Tri(a, cc, d);
        }
        return m;
    }

    public static MeshData Sphere(float radius, int rings, int slices)
    {
        var m = new MeshData();
        m.AddSphereBand(radius, 0f, MathF.PI, 0f, rings, slices);
        return m;
    }

    /// <summary>Rows of a sphere from polar angle <paramref name="from"/> to <paramref name="to"/>, shifted up by <paramref name="yOffset"/>.</summary>
    void AddSphereBand(float radius, float from, float to, float yOffset, int rings, int slices, float vFrom = 0f, float vTo = 1f)
    {
        int start = Positions.Count;
        for (int i = 0; i <= rings; i++)
        {
            float theta = from + (to - from) * i / rings;
            float y = MathF.Cos(theta), s = MathF.Sin(theta);
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2 * MathF.PI * j / slices;
                var n = new Vector3(s * MathF.Sin(phi), y, -s * MathF.Cos(phi));
                Add(n * radius + new Vector3(0, yOffset, 0), n.LengthSquared() > 0 ? n : Vector3.UnitY,
                    new((float)j / slices, vFrom + (vTo - vFrom) * i / rings));
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = start + i * (slices + 1) + j, b = a + slices + 1;
                Tri(a, b, a + 1); Tri(a + 1, b, b + 1);
            }
    }

    void AddTube(float radius, float y0, float y1, int slices, float v0, float v1)
    {
        int start = Positions.Count;
        for (int k = 0; k < 2; k++)
        {
            float y = k == 0 ? y1 : y0;
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi), 0, -MathF.Cos(phi));
                Add(n * radius + new Vector3(0, y, 0), n, new((float)j / slices, k == 0 ? v0 : v1));
            }
        }
        for (int j = 0; j < slices; j++)
        {
            int a = start + j, b = a + slices + 1;
            Tri(a, b, a + 1); Tri(a + 1, b, b + 1);
        }
    }

    void AddDisc(float radius, float y, Vector3 normal, int slices)
    {
        int centre = Add(new(0, y, 0), normal, new(0.5f, 0.5f));
        int start = Positions.Count;
        for (int j = 0; j <= slices; j++)
        {
            float phi = 2 * MathF.PI * j / slices;
            float x = MathF.Sin(phi), z = -MathF.Cos(phi);
            Add(new(x * radius, y, z * radius), normal, new(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }
        for (int j = 0; j < slices; j++) Tri(centre, start + j, start + j + 1);
    }

    public static MeshData Cylinder(float radius, float height, int slices)
    {
        var m = new MeshData();
        float h = height / 2;
        m.AddTube(radius, -h, h, slices, 0f, 1f);
        m.AddDisc(radius, h, Vector3.UnitY, slices);
        m.AddDisc(radius, -h, -Vector3.UnitY, slices);
        return m;
    }

    public static MeshData Capsule(float radius, float height, int capRings, int slices)
    {
        var m = new MeshData();
        float half = MathF.Max(0f, height / 2 - radius);
        m.AddSphereBand(radius, 0f, MathF.PI / 2, half, capRings, slices, 0f, 0.25f);
        m.AddTube(radius, -half, half, slices, 0.25f, 0.75f);
        m.AddSphereBand(radius, MathF.PI / 2, MathF.PI, -half, capRings, slices, 0.75f, 1f);
        return m;
    }

    /// <summary>Mirrors z (engine to raylib axes) and makes every triangle counter-clockwise seen from outside.</summary>
    public MeshData ToRaylibSpace()
    {
        var m = new MeshData();
        for (int i = 0; i < Positions.Count; i++)
            m.Add(Axes.ToRaylib(Positions[i]), Axes.ToRaylib(Normals[i]), TexCoords[i]);
        for (int t = 0; t < Indices.Count; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var g = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            if (Vector3.Dot(g, n) < 0) (b, c) = (c, b);
            m.Tri(a, b, c);
        }
        return m;
    }
}
