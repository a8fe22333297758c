using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// A reused GPU mesh, refilled while drawing. It grows to the most it was asked to hold, in powers of two, rather
/// than starting at the largest size: the driver keeps all of its room, and most batches are small.
/// </summary>
internal sealed class DynamicMesh
{
    public Mesh Mesh;
    int _vertices, _indices;
    bool _made;
    /// <summary>Near cells: the picks, batch and light it was last filled from.</summary>
    public readonly List<int> Picks = new();
    public int Batch = -1;
    public int HiddenVersion;
    public Lighting Light;

    /// <summary>Holds the buffer's contents; normals and texture coordinates only when the shader it is drawn with reads them.</summary>
    public void Fill(MeshBuffer contents, bool normals, bool texCoords)
    {
        if (!_made || _vertices < contents.VertexCount || _indices < contents.IndexCount)
        {
            static int Room(int n, int least, int most) => Math.Min(most, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(least, n)));
            int vertices = Math.Max(_vertices, Room(contents.VertexCount, 1024, MeshBuffer.MaxVertices));
            // Whole triangles: the index buffer holds three per triangle.
            int indices = Math.Max(_indices, (Room(contents.IndexCount, 4096, MeshBuffer.MaxVertices * 6) + 2) / 3 * 3);
            if (_made) UnloadMesh(Mesh);
            Mesh = MeshBuffer.CreateDynamic(vertices, indices);
            (_vertices, _indices, _made) = (vertices, indices, true);
            Batch = -1;
        }
        contents.Refill(ref Mesh, normals, texCoords);
    }

    public void Unload()
    {
        if (_made) UnloadMesh(Mesh);
        _made = false;
        Batch = -1;
    }
}
