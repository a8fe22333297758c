using System.Numerics;

namespace CardRunner.Platform;

/// <summary>The projection maths of a camera pose on a screen of a given size; pure, so it is testable apart from any window.</summary>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView, bool Orthographic, float OrthographicSize, int Width, int Height)
{
    float Aspect => (float)Width / Math.Max(1, Height);
    float TanHalf => MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vector3 WorldToScreen(Vector3 world)
    {
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = d.X / (OrthographicSize * Aspect);
            ny = d.Y / OrthographicSize;
        }
        else
        {
            // Points on the camera plane have no image; keep the result finite.
            float z = MathF.Abs(d.Z) < 1e-6f ? (d.Z < 0 ? -1e-6f : 1e-6f) : d.Z;
            nx = d.X / (z * TanHalf * Aspect);
            ny = d.Y / (z * TanHalf);
        }
        return new Vector3((nx + 1f) * 0.5f * Width, (ny + 1f) * 0.5f * Height, d.Z);
    }

    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float nx = screen.X / Width * 2f - 1f, ny = screen.Y / Height * 2f - 1f, z = screen.Z;
        Vector3 d = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z)
            : new Vector3(nx * z * TanHalf * Aspect, ny * z * TanHalf, z);
        return Position + Vector3.Transform(d, Rotation);
    }

    public Ray ScreenRay(Vector2 screen, float near)
    {
        var origin = ScreenToWorld(new Vector3(screen, near));
        var dir = Orthographic ? Vector3.Transform(Platform.Rotation.Forward, Rotation) : origin - Position;
        return new Ray(origin, dir);
    }
}
