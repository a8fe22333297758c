using System.Numerics;

namespace CardRunner.Platform.Raylib;

/// <summary>The scene's one directional light and its ambient, in raylib space: what the lit shader computes, on the CPU.</summary>
internal readonly record struct Lighting(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>A surface colour lit from a (unit) normal: ambient plus the light's diffuse share, as the lit shader does.</summary>
    public Raylib_cs.Color Shade(Vector3 normal, Raylib_cs.Color surface)
    {
        var light = Light(normal);
        return new Raylib_cs.Color(
            (byte)Math.Clamp((int)MathF.Round(surface.R * light.X), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(surface.G * light.Y), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(surface.B * light.Z), 0, 255),
            surface.A);
    }

    /// <summary>
    /// What the lit shader makes of a vertex (a unit normal, at a position, seen from an eye) of a surface tinted
    /// <paramref name="tint"/> (0 to 1) with a gloss: ambient plus diffuse, times the tint, plus the highlight.
    /// </summary>
    public Raylib_cs.Color ShadeGlossy(Vector3 normal, Vector3 position, Vector3 eye, Vector4 tint, float gloss)
    {
        var toLight = -Vector3.Normalize(Direction);
        var toView = Vector3.Normalize(eye - position);
        float specular = MathF.Pow(MathF.Max(Vector3.Dot(normal, Vector3.Normalize(toLight + toView)), 0f), 8f + gloss * 56f) * gloss * 0.3f;
        var rgb = new Vector3(tint.X, tint.Y, tint.Z) * Light(normal) + Color * specular;
        return new Raylib_cs.Color(Byte(rgb.X), Byte(rgb.Y), Byte(rgb.Z), Byte(tint.W));
    }

    /// <summary>Ambient plus the light's diffuse share on a surface with this (unit) normal, capped as the lit shader caps it.</summary>
    Vector3 Light(Vector3 normal) =>
        Vector3.Min(Ambient + Color * MathF.Max(Vector3.Dot(normal, -Vector3.Normalize(Direction)), 0f), new Vector3(1.15f));

    static byte Byte(float unit) => (byte)Math.Clamp((int)MathF.Round(unit * 255f), 0, 255);
}
