using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The GPU meshes the 3D view draws with: the built-in shapes at each level of detail, uploaded once, and the
/// reused meshes the frame's batches are refilled into.
/// </summary>
internal sealed class MeshPool : IDisposable
{
    /// <summary>The built-in shapes by level of detail and type; levels above 0 share level 0's mesh where they are the same shape.</summary>
    readonly Mesh[][] _lodMeshes;
    readonly MeshData[][] _lodData;
    /// <summary>Reused GPU meshes for the frame's batches of moving objects, in the order they are drawn.</summary>
    readonly List<DynamicMesh> _batchMeshes = new();
    int _batchesUsed;
    /// <summary>Reused GPU meshes for the near cells' gathered parts; each remembers what it holds.</summary>
    readonly List<DynamicMesh> _nearMeshes = new();
    int _nearUsed;

    /// <param name="levels">The shapes' data by level of detail; level 0 is the finest.</param>
    public MeshPool(MeshData[][] levels)
    {
        var fine = levels[0];
        _lodData = levels;
        _lodMeshes = new Mesh[levels.Length][];
        _lodMeshes[0] = new Mesh[fine.Length];
        for (int i = 0; i < fine.Length; i++) _lodMeshes[0][i] = Upload(fine[i]);
        for (int level = 1; level < levels.Length; level++)
        {
            _lodMeshes[level] = new Mesh[fine.Length];
            for (int i = 0; i < fine.Length; i++)
                _lodMeshes[level][i] = ReferenceEquals(levels[level][i], fine[i]) ? _lodMeshes[0][i] : Upload(levels[level][i]);
        }
    }

    /// <summary>A built-in shape's vertices at a level of detail.</summary>
    public MeshData Shape(int level, PrimitiveType type) => _lodData[level][(int)type];

    /// <summary>A built-in shape's GPU mesh at a level of detail.</summary>
    public Mesh Mesh(int level, PrimitiveType type) => _lodMeshes[level][(int)type];

    /// <summary>Every reused mesh is free again: a new frame fills them from the first.</summary>
    public void BeginFrame()
    {
        _batchesUsed = 0;
        _nearUsed = 0;
    }

    /// <summary>The next reused mesh for a batch of moving objects or see-through things.</summary>
    public DynamicMesh NextBatch()
    {
        if (_batchesUsed == _batchMeshes.Count) _batchMeshes.Add(new DynamicMesh());
        return _batchMeshes[_batchesUsed++];
    }

    /// <summary>The next reused mesh for near cells' parts; it may still hold what this draw wants.</summary>
    public DynamicMesh NextNear()
    {
        if (_nearUsed == _nearMeshes.Count) _nearMeshes.Add(new DynamicMesh());
        return _nearMeshes[_nearUsed++];
    }

    static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++) { v[i] = data.Positions[i]; n[i] = data.Normals[i]; uv[i] = data.TexCoords[i]; }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = (ushort)data.Indices[i];
        UploadMesh(ref mesh, false);
        MeshBuffer.DropCpuCopy(ref mesh);
        return mesh;
    }

    public void Dispose()
    {
        for (int level = 1; level < _lodMeshes.Length; level++)
            for (int i = 0; i < _lodMeshes[level].Length; i++)
                if (!ReferenceEquals(_lodData[level][i], _lodData[0][i])) UnloadMesh(_lodMeshes[level][i]);
        foreach (var m in _lodMeshes[0]) UnloadMesh(m);
        foreach (var m in _batchMeshes) m.Unload();
        foreach (var m in _nearMeshes) m.Unload();
    }
}
