/*
 * Paints one white RGBA picture per particle look on the CPU, uploads them as textures, and draws
 * the particles of a world's active systems with them. PaintAll can run ahead on another thread
 * and its result be handed to the constructor, which uploads and so belongs on the thread with the
 * GL context. Draw then picks a system's own texture, or else the uploaded picture of its look.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>Particles as camera-facing billboards, each look drawn from a small made-up picture.</summary>
internal sealed class ParticleDrawing : IDisposable
{
    const int Size = 64;
    readonly RlTexture[] _looks;

    public ParticleDrawing(byte[][]? painted = null)
    {
        painted ??= PaintAll();
        _looks = new RlTexture[painted.Length];
        for (int i = 0; i < painted.Length; i++) _looks[i] = TextureUpload.FromPixels(painted[i], Size, Size);
    }

    /// <summary>The pixels of every look, indexed by look; no GPU involved, so any thread may paint them.</summary>
    public static byte[][] PaintAll()
    {
        var looks = Enum.GetValues<ParticleLook>();
        var painted = new byte[looks.Length][];
        // The look's value is the index, here and in Draw, so the enum must run from 0 without
        // gaps.
        foreach (var look in looks) painted[(int)look] = Paint(look);
        return painted;
    }

    /// <summary>Draws every live particle; returns the draw calls it took (one per run of the same picture).</summary>
    public int Draw(World world, Vector3 camPos, Quaternion camRot, TextureCache textures)
    {
        var systems = ParticleSystem.ActiveSystems(world);
        if (systems.Count == 0) return 0;
        int draws = 0;
        uint lastTexture = 0;
        var camera = new Camera3D
        {
            Position = Axes.ToRaylib(camPos),
            Target = Axes.ToRaylib(camPos + Vector3.Transform(Rotation.Forward, camRot)),
            Up = Axes.ToRaylib(Vector3.Transform(Rotation.Up, camRot)),
            FovY = 60,
            Projection = CameraProjection.Perspective,
        };
        // Flushes what is already batched, since it would otherwise be drawn with the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        // Particles are still hidden by nearer solid things but write no depth, so their
        // see-through edges do not cut holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.IsDestroyed || ps.particleCount == 0) continue;
            var tex = ps.texture != null ? textures.Get(ps.texture) : _looks[(int)ps.look];
            var source = new Rectangle(0, 0, tex.Width, tex.Height);
            if (tex.Id != lastTexture) { draws++; lastTexture = tex.Id; }
            foreach (ref readonly var p in ps.Particles)
            {
                if (p.size <= 0f || p.color.a <= 0.002f) continue;
                var size = new Vector2(p.size, p.size);
                DrawBillboardPro(camera, tex, source, Axes.ToRaylib(p.position), camera.Up, size, size / 2, p.rotation, Axes.ToRaylib(p.color));
            }
        }
        // The particles must go out before depth writes and culling come back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return draws;
    }

    static byte[] Paint(ParticleLook look)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // -1..1 with y up
                float u = (x + 0.5f) / Size * 2 - 1, v = 1 - (y + 0.5f) / Size * 2;
                float a = look switch
                {
                    ParticleLook.Square => MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.9f ? 1f : 0f,
                    ParticleLook.Soft => MathF.Pow(Math.Clamp(1 - MathF.Sqrt(u * u + v * v), 0, 1), 1.6f),
                    ParticleLook.Star => Star(u, v),
                    ParticleLook.Heart => Heart(u, v),
                    _ => Edge(1 - MathF.Sqrt(u * u + v * v)),
                };
                int i = (y * Size + x) * 4;
                // White everywhere, so the particle's tint alone gives the colour; the shape is
                // only in the alpha.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        return px;
    }

    /// <summary>
    /// Ramps alpha over 3/64 of a unit, 1.5 pixels as a unit is 32: 0 at the outline, 1 from there
    /// inwards.
    /// </summary>
    static float Edge(float inside) => Math.Clamp(inside * Size / 3f, 0, 1);

    static float Star(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v), ang = MathF.Atan2(v, u) + MathF.PI / 2;
        float k = MathF.Cos(2.5f * ang);
        // The fourth power repeats every 72 degrees, giving five points reaching 0.95 with notches
        // at 0.45; being even, it also hides the sign flip where Atan2 wraps.
        float limit = 0.45f + 0.5f * k * k * k * k;
        return Edge(limit - r);
    }

    static float Heart(float u, float v)
    {
        float x = u * 1.2f, y = v * 1.2f + 0.25f;
        // Negative inside the curve: the picture's middle has x 0, y 0.25, giving about -0.82, so
        // it is filled.
        float f = MathF.Pow(x * x + y * y - 1, 3) - x * x * y * y * y;
        return f <= 0 ? 1f : 0f;
    }

    public void Dispose()
    {
        foreach (var t in _looks) UnloadTexture(t);
    }
}
