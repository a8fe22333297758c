/*
 * Converts between degrees and quaternions, and builds, compares and steps rotations. AngleAxis is
 * the base: Euler multiplies three of its results, and ToEuler undoes that product by reading
 * terms of the rotation matrix. LookRotation goes from basis vectors to a matrix to a quaternion,
 * and RotateTowards uses Angle to decide how far to turn.
 */
using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// Euler helpers. Axes: +x right, +y up, +z forward. Euler angles are applied
/// roll (z) first, then pitch (x), then yaw (y), all in degrees.
/// </summary>
public static class Rotation
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

    /// <summary>
    /// The right-hand factor of a quaternion product acts first, so this order turns about z, then
    /// x, then y. ToEuler depends on it.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Up) * AngleAxis(x, Right) * AngleAxis(z, Forward);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Inverse of <see cref="Euler(float,float,float)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms for R = Ry * Rx * Rz.
        float m12 = 2f * (q.Y * q.Z - q.W * q.X); // -sin(x)
        // Rounding can push the term just past 1, where Asin would give NaN.
        float sx = Mathf.Clamp(-m12, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            x = MathF.Asin(sx);
            float m02 = 2f * (q.X * q.Z + q.W * q.Y);
            float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float m10 = 2f * (q.X * q.Y + q.W * q.Z);
            float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold roll into yaw.
            x = MathF.Sign(sx) * MathF.PI / 2f;
            float m20 = 2f * (q.X * q.Z - q.W * q.Y);
            float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            // Only yaw and roll combined can be read here: Euler(90, 30, 10) comes back as about
            // (90, 20, 0), the same rotation.
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }
        return new Vector3(Snap(Mathf.NormalizeAngle(x * Mathf.Rad2Deg)), Snap(Mathf.NormalizeAngle(y * Mathf.Rad2Deg)), Snap(Mathf.NormalizeAngle(z * Mathf.Rad2Deg)));
    }

    // Keeps round-trips like 180 from reading back as 179.99998 or 360.
    static float Snap(float deg)
    {
        var r = MathF.Round(deg);
        if (MathF.Abs(deg - r) < 1e-3f) deg = r;
        return deg >= 360f ? deg - 360f : deg;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // forward must not be zero, since normalising a zero vector gives NaN.
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // An up parallel to forward yields no right vector, so world Up is tried next, and Right
        // when forward is vertical as well.
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(Up, forward).LengthSquared() > 1e-8f ? Vector3.Cross(Up, forward) : Right;
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // Columns are the rotated basis vectors.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value; the cap keeps Acos defined.
        // Rotations 90 degrees apart have a dot of 0.707, whose arc cosine of 45 is doubled below.
        var d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f) return to;
        // With 90 degrees to go and a limit of 30, the fraction is one third.
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
