using System.Numerics;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The one place where engine axes meet raylib's. The engine is left-handed (+x right, +y up, +z forward);
/// raylib/OpenGL is right-handed. Mirroring z maps one onto the other: positions and directions negate z,
/// a transform M (row vectors) becomes S·M·S with S = diag(1, 1, -1), and raylib wants its matrices transposed
/// relative to System.Numerics' row-vector layout.
/// </summary>
public static class Axes
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);
    public static Vector3 FromRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine object-to-world matrix as a raylib model matrix, for meshes built in raylib space.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(Mirror * engineLocalToWorld * Mirror);

    /// <summary>An engine object-to-world matrix in raylib space, still in row-vector form (for transforming vertices here).</summary>
    public static Matrix4x4 RowModel(in Matrix4x4 engineLocalToWorld) => Mirror * engineLocalToWorld * Mirror;

    /// <summary>The raylib view matrix of a camera with this engine pose (looking along its +z).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(Mirror * cameraToWorld * Mirror, out var view);
        return Matrix4x4.Transpose(view);
    }

    /// <summary>OpenGL perspective projection (depth to [-1, 1]) in raylib's layout.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>OpenGL orthographic projection in raylib's layout; <paramref name="halfHeight"/> is half the view height.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float hw = halfHeight * aspect;
        return new Matrix4x4(
            1 / hw, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, -2 / (far - near), -(far + near) / (far - near),
            0, 0, 0, 1);
    }

    /// <summary>Applies a raylib-layout matrix to a point (column vector), with the perspective divide.</summary>
    public static Vector3 Apply(Matrix4x4 raylibMatrix, Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(raylibMatrix));
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));
}
