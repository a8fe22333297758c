using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Vertices of many built-in meshes placed in raylib world space and coloured per vertex, so that all of them go
/// to the GPU as one mesh and one draw. Used both for merged static geometry (uploaded once) and for batches of
/// moving objects (refilled each frame into a reused GPU mesh).
/// </summary>
internal sealed class MeshBuffer
{
    public const int MaxVertices = ushort.MaxValue;

    Vector3[] _positions;
    Vector3[] _normals;
    Vector2[] _uvs;
    Raylib_cs.Color[] _colors;
    ushort[] _indices;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public MeshBuffer(int vertexCapacity = 1024)
    {
        _positions = new Vector3[vertexCapacity];
        _normals = new Vector3[vertexCapacity];
        _uvs = new Vector2[vertexCapacity];
        _colors = new Raylib_cs.Color[vertexCapacity];
        _indices = new ushort[vertexCapacity * 2];
    }

    public void Clear()
    {
        VertexCount = IndexCount = 0;
    }

    public bool Fits(MeshData mesh) => VertexCount + mesh.VertexCount <= MaxVertices;

    /// <summary>
    /// Appends a mesh (in raylib space) under a raylib-space model matrix in row-vector form; with
    /// <paramref name="light"/>, the colour of each vertex is the colour lit from its normal. A box may leave out the
    /// faces set in <paramref name="hiddenFaces"/> (bit f for its f-th group of four vertices and two triangles).
    /// </summary>
    public void Append(MeshData mesh, in Matrix4x4 model, Raylib_cs.Color color, Lighting? light = null, byte hiddenFaces = 0)
    {
        Reserve(VertexCount + mesh.VertexCount, IndexCount + mesh.Indices.Count);
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring scale turns the triangles round; flip them back so culling keeps the outside.
        bool flip = model.GetDeterminant() < 0;
        if (hiddenFaces == 0)
        {
            int first = VertexCount;
            Place(mesh, 0, mesh.VertexCount, model, normalMatrix, color, light);
            Connect(mesh, 0, mesh.Indices.Count, first, flip);
            return;
        }
        for (int f = 0; f * 4 < mesh.VertexCount; f++)
        {
            if ((hiddenFaces & (1 << f)) != 0) continue;
            int start = VertexCount;
            Place(mesh, f * 4, 4, model, normalMatrix, color, light);
            Connect(mesh, f * 6, 6, start - f * 4, flip);
        }
    }

    /// <summary>
    /// Appends a flat picture (in raylib space) under a raylib-space model matrix in row-vector form, showing the part
    /// <paramref name="uvRect"/> (offset and size) of its texture; both of its sides are drawn, as it has no inside.
    /// </summary>
    public void AppendPicture(MeshData mesh, in Matrix4x4 model, Raylib_cs.Color color, Vector4 uvRect)
    {
        int first = VertexCount;
        Append(mesh, model, color);
        for (int i = first; i < VertexCount; i++) _uvs[i] = new Vector2(uvRect.X + _uvs[i].X * uvRect.Z, uvRect.Y + _uvs[i].Y * uvRect.W);
    }

    /// <summary>For the mesh being appended: each vertex's place, and its index here once it is appended (-1 before).</summary>
    Vector3[] _placed = new Vector3[64];
    int[] _emitted = new int[64];

    /// <summary>
    /// Appends the triangles of a mesh (in raylib space, under a row-vector model matrix) whose outside faces the eye, as
    /// back-face culling would keep them, with their normals and colour: a triangle culled anyway costs a software
    /// rasteriser its vertices' shading all the same.
    /// </summary>
    public void AppendFacing(MeshData mesh, in Matrix4x4 model, in Vector3 eye, in Vector3 viewDirection, bool orthographic, Raylib_cs.Color color) =>
        AppendFacing(mesh, model, eye, viewDirection, orthographic, color, default, default, 0f, null);

    /// <summary>
    /// As <see cref="AppendFacing(MeshData, in Matrix4x4, in Vector3, in Vector3, bool, Raylib_cs.Color)"/>, every vertex
    /// lit as the lit shader lights it and sampling one texel: drawn this way, a see-through shape can share a draw
    /// with pictures, drawn two-sided, and still shows only its near side.
    /// </summary>
    public void AppendFacing(MeshData mesh, in Matrix4x4 model, in Vector3 eye, in Vector3 viewDirection, bool orthographic, in Lighting light,
        Vector4 tint, float gloss, Vector2 texel) =>
        AppendFacing(mesh, model, eye, viewDirection, orthographic, default, light, tint, gloss, texel);

    void AppendFacing(MeshData mesh, in Matrix4x4 model, in Vector3 eye, in Vector3 viewDirection, bool orthographic, Raylib_cs.Color color,
        in Lighting light, Vector4 tint, float gloss, Vector2? texel)
    {
        Reserve(VertexCount + mesh.VertexCount, IndexCount + mesh.Indices.Count);
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring scale turns the triangles round: their outside is the other side, and they are flipped back.
        bool flip = model.GetDeterminant() < 0;
        float outward = flip ? -1f : 1f;
        if (_emitted.Length < mesh.VertexCount)
        {
            _emitted = new int[Math.Max(mesh.VertexCount, _emitted.Length * 2)];
            _placed = new Vector3[_emitted.Length];
        }
        Array.Fill(_emitted, -1, 0, mesh.VertexCount);
        var positions = mesh.Positions;
        for (int i = 0; i < mesh.VertexCount; i++) _placed[i] = Vector3.Transform(positions[i], model);
        var normals = mesh.Normals;
        var uvs = mesh.TexCoords;
        var indices = mesh.Indices;
        for (int t = 0; t < indices.Count; t += 3)
        {
            var a = _placed[indices[t]];
            var b = _placed[indices[t + 1]];
            var c = _placed[indices[t + 2]];
            var side = Vector3.Cross(b - a, c - a) * outward;
            float facing = orthographic ? -Vector3.Dot(side, viewDirection) : Vector3.Dot(side, eye - a);
            if (facing <= 0f) continue;
            for (int k = 0; k < 3; k++)
            {
                int source = indices[t + (flip && k > 0 ? 3 - k : k)];
                if (_emitted[source] < 0)
                {
                    int v = VertexCount++;
                    var p = _placed[source];
                    var n = Vector3.TransformNormal(normals[source], normalMatrix);
                    float len = n.Length();
                    n = len > 1e-8f ? n / len : Vector3.UnitY;
                    _positions[v] = p;
                    if (texel is { } at)
                    {
                        _uvs[v] = at;
                        _colors[v] = light.ShadeGlossy(n, p, eye, tint, gloss);
                    }
                    else
                    {
                        _normals[v] = n;
                        _uvs[v] = uvs[source];
                        _colors[v] = color;
                    }
                    _emitted[source] = v;
                }
                _indices[IndexCount++] = (ushort)_emitted[source];
            }
        }
    }

    /// <summary>Places, turns and colours <paramref name="count"/> of the mesh's vertices from <paramref name="from"/> on at the end.</summary>
    void Place(MeshData mesh, int from, int count, in Matrix4x4 model, in Matrix4x4 normalMatrix, Raylib_cs.Color color, Lighting? light)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.TexCoords;
        int to = VertexCount - from;
        for (int i = from; i < from + count; i++)
        {
            var p = Vector3.Transform(positions[i], model);
            _positions[to + i] = p;
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            float len = n.Length();
            n = len > 1e-8f ? n / len : Vector3.UnitY;
            _normals[to + i] = n;
            _uvs[to + i] = uvs[i];
            _colors[to + i] = light is { } l ? l.Shade(n, color) : color;
        }
        VertexCount += count;
    }

    /// <summary>Adds <paramref name="count"/> of the mesh's indices from <paramref name="from"/> on, each moved by <paramref name="shift"/>.</summary>
    void Connect(MeshData mesh, int from, int count, int shift, bool flip)
    {
        var indices = mesh.Indices;
        for (int t = from; t < from + count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (flip) (b, c) = (c, b);
            _indices[IndexCount++] = (ushort)(shift + a);
            _indices[IndexCount++] = (ushort)(shift + b);
            _indices[IndexCount++] = (ushort)(shift + c);
        }
    }

    void Reserve(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            int n = Math.Min(MaxVertices, Math.Max(vertices, _positions.Length * 2));
            Array.Resize(ref _positions, n);
            Array.Resize(ref _normals, n);
            Array.Resize(ref _uvs, n);
            Array.Resize(ref _colors, n);
        }
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    /// <summary>
    /// A new GPU mesh holding exactly what was appended, for geometry whose light is in its colours: it gets no normals,
    /// and texture coordinates only when it shows a picture.
    /// </summary>
    public unsafe Mesh UploadBaked(bool textured)
    {
        var mesh = new Mesh(VertexCount, IndexCount / 3);
        mesh.AllocVertices();
        if (textured) mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        _positions.AsSpan(0, VertexCount).CopyTo(mesh.VerticesAs<Vector3>());
        if (textured) _uvs.AsSpan(0, VertexCount).CopyTo(mesh.TexCoordsAs<Vector2>());
        _colors.AsSpan(0, VertexCount).CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        _indices.AsSpan(0, IndexCount).CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        DropCpuCopy(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Frees raylib's copy of a mesh's vertices once they are on the GPU: drawing reads the GPU's, and with a software
    /// rasteriser the GPU's copy is in main memory too, so keeping both would hold every mesh twice. The indices stay:
    /// raylib draws a mesh as indexed only while it holds them.
    /// </summary>
    public static unsafe void DropCpuCopy(ref Mesh mesh)
    {
        MemFree(mesh.Vertices); mesh.Vertices = null;
        MemFree(mesh.Normals); mesh.Normals = null;
        MemFree(mesh.TexCoords); mesh.TexCoords = null;
        MemFree(mesh.Colors); mesh.Colors = null;
    }

    /// <summary>A GPU mesh for refilling each frame, with room for <paramref name="vertices"/> vertices.</summary>
    public static unsafe Mesh CreateDynamic(int vertices, int indices)
    {
        var mesh = new Mesh(vertices, indices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        UploadMesh(ref mesh, true);
        DropCpuCopy(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Copies what was appended into a dynamic mesh made by <see cref="CreateDynamic"/> with enough room; normals and
    /// texture coordinates only when asked for (a shader that does not read them leaves them as they were).
    /// </summary>
    public unsafe void Refill(ref Mesh mesh, bool normals, bool texCoords)
    {
        fixed (Vector3* p = _positions) UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p, VertexCount * sizeof(Vector3), 0);
        if (normals) fixed (Vector3* n = _normals) UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, n, VertexCount * sizeof(Vector3), 0);
        if (texCoords) fixed (Vector2* uv = _uvs) UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, uv, VertexCount * sizeof(Vector2), 0);
        fixed (Raylib_cs.Color* c = _colors) UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, VertexCount * sizeof(Raylib_cs.Color), 0);
        fixed (ushort* i = _indices) UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, i, IndexCount * sizeof(ushort), 0);
        mesh.TriangleCount = IndexCount / 3;
    }
}
