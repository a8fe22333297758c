using System.Numerics;

namespace CardRunner.Platform.Raylib;

/// <summary>The scene's one directional light and its ambient, in raylib space: what the lit shader computes, on the CPU.</summary>
internal readonly record struct Lighting(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>A surface colour lit from a (unit) normal: ambient plus the light's diffuse share, as the lit shader does.</summary>
    public Raylib_cs.Color Shade(Vector3 normal, Raylib_cs.Color surface)
    {
        float diffuse = MathF.Max(Vector3.Dot(normal, -Vector3.Normalize(Direction)), 0f);
        var light = Vector3.Min(Ambient + Color * diffuse, new Vector3(1.15f));
        return new Raylib_cs.Color(
            (byte)Math.Clamp((int)MathF.Round(surface.R * light.X), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(surface.G * light.Y), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(surface.B * light.Z), 0, 255),
            surface.A);
    }
}
