/*
 * Compares the Raylib backend's conversions with the engine's own answers, using arithmetic alone.
 * The matrix tests send a point two ways, through the matrices of Axes and through Transform or
 * Camera, and require both to land in the same place. The mesh tests check which way triangles,
 * normals and picture corners face, and the viewport tests check how window points map to game
 * pixels. Each test builds its own objects, so they can run in any order.
 */
using System.Numerics;
using CardRunner.Platform;
using CardRunner.Platform.Raylib;

namespace CardRunner.Game.Tests.Window;

/// <summary>The drawing conventions of the Raylib backend, checked without a window.</summary>
public class AxesTests
{
    static void Near(Vector3 a, Vector3 b, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(a, b) < eps, $"expected {a}, got {b}");

    /// <summary>
    /// Position, Euler angles in degrees and scale of the child object. The identity row comes
    /// first, and the later ones add a turn, then uneven scale, so a wrong order of scale, rotation
    /// and translation shows up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One },
        { new Vector3(-2, 0.5f, 7), new Vector3(30, 45, 10), new Vector3(2, 1, 0.5f) },
        { new Vector3(0, 0, -4), new Vector3(0, 0, 90), new Vector3(1, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Model_matrix_draws_a_mesh_where_the_engine_puts_it(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var w = new World();
        // The parent has an offset and a turn of its own, so a model matrix built from the child's
        // local values alone fails even on the identity row.
        var parent = new GameObject(w, "parent");
        parent.transform.position = new Vector3(0.5f, -1, 2);
        parent.transform.rotation = Rotation.Euler(0, -30, 0);
        var go = new GameObject(w, "thing", parent.transform);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(euler);
        go.transform.localScale = scale;

        var model = Axes.ModelMatrix(go.transform.localToWorldMatrix);
        // The origin shows an error in translation, each unit vector one in its own axis, and the
        // last point one in their sum.
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.2f, 0.5f) })
        {
            // The mesh point is converted before the matrix is applied, and the expected world
            // point after the engine's transform. ModelMatrix therefore has to take Raylib
            // coordinates in and give Raylib coordinates out.
            var drawn = Axes.Apply(model, Axes.ToRaylib(local));
            Near(Axes.ToRaylib(go.transform.TransformPoint(local)), drawn);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(35f, 0f, 0f)]
    [InlineData(20f, 130f, 15f)]
    [InlineData(80f, 270f, 0f)]
    public void The_drawn_picture_agrees_with_WorldToScreenPoint(float ex, float ey, float ez)
    {
        var w = new World();
        w.Input.SetScreenSize(540, 960);
        var camGo = new GameObject(w, "cam");
        camGo.transform.position = new Vector3(1, 4, -6);
        camGo.transform.rotation = Rotation.Euler(ex, ey, ez);
        var cam = camGo.AddComponent(new Camera { fieldOfView = 50 });

        var view = Axes.ViewMatrix(camGo.transform.position, camGo.transform.rotation);
        var proj = Axes.Perspective(cam.fieldOfView, 540f / 960f, cam.nearClipPlane, cam.farClipPlane);
        // Transposing both factors and then the product gives proj * view, so Apply runs the view
        // first and the projection second.
        var viewProj = Matrix4x4.Transpose(Matrix4x4.Transpose(view) * Matrix4x4.Transpose(proj));
        foreach (var d in new[] { new Vector3(0, 0, 5), new Vector3(1, 0.5f, 8), new Vector3(-2, -1, 12) })
        {
            // The offsets are in the camera's own axes, so the points stay 5 to 12 units in front
            // of it however it is turned.
            var world = camGo.transform.position + Vector3.Transform(d, camGo.transform.rotation);
            var ndc = Axes.Apply(viewProj, Axes.ToRaylib(world));
            // Maps -1..1 to pixels without flipping y, so the origin is at the bottom left as in
            // WorldToScreenPoint. The point straight ahead has ndc (0, 0) and lands on (270, 480).
            var drawn = new Vector2((ndc.X + 1) / 2 * 540, (ndc.Y + 1) / 2 * 960);
            var expected = cam.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), drawn) < 0.05f, $"drawn at {drawn}, engine says {expected}");
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void Right_of_the_camera_is_right_on_the_screen()
    {
        var view = Axes.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        var proj = Axes.Perspective(60, 9f / 16f, 0.3f, 100);
        var viewProj = Matrix4x4.Transpose(Matrix4x4.Transpose(view) * Matrix4x4.Transpose(proj));
        // Only the signs matter here: a mirrored picture fails without relying on the camera's own
        // projection for the expected answer.
        Assert.True(Axes.Apply(viewProj, Axes.ToRaylib(new Vector3(1, 0, 5))).X > 0);
        Assert.True(Axes.Apply(viewProj, Axes.ToRaylib(new Vector3(0, 1, 5))).Y > 0);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Mesh_triangles_face_outward_counter_clockwise(PrimitiveType type)
    {
        var m = MeshData.For(type).ToRaylibSpace();
        Assert.True(m.TriangleCount > 0);
        // Raylib's mesh indices are 16 bits wide, so a larger mesh could not be addressed.
        Assert.True(m.VertexCount < ushort.MaxValue);
        // Plane and Quad are open sheets with no inside, so only their normals can tell which way
        // they should face.
        bool closed = type is not (PrimitiveType.Plane or PrimitiveType.Quad);
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise. Its
            // length is twice the triangle's area.
            var g = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no dependable direction.
            if (g.LengthSquared() < 1e-12f) continue;
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(g, n) > 0, $"{type} triangle {t / 3} winds against its normal");
            // A closed shape lies around the origin, so the triangle's middle is also a direction
            // outwards. This catches a triangle whose winding and normals are both reversed, which
            // the check above accepts.
            if (closed) Assert.True(Vector3.Dot(g, (a + b + c) / 3) > 0, $"{type} triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_plus_z_with_the_picture_upright()
    {
        var m = MeshData.Quad();
        Assert.All(m.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        // Top of the picture (v = 0) at +y, its left (u = 0) at -x.
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(m.Positions[i].Y > 0 ? 0f : 1f, m.TexCoords[i].Y);
            Assert.Equal(m.Positions[i].X < 0 ? 0f : 1f, m.TexCoords[i].X);
        }
    }

    // Each row: the window, the game area in it, and where the 3D view goes: the whole window when it is wider.
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960, false)]
    [InlineData(800, 600, 231, 0, 338, 600, true)]
    [InlineData(1920, 1080, 656, 0, 608, 1080, true)]
    [InlineData(1280, 800, 415, 0, 450, 800, true)]
    [InlineData(540, 1200, 0, 120, 540, 960, false)]
    public void Game_area_is_the_largest_centred_portrait_rectangle_and_the_world_fills_a_wider_window(int ww, int wh, int x, int y, int w, int h, bool wide)
    {
        // In 800x600 the height is the limit: 600 * 9 / 16 = 337.5 becomes 338 wide, and the 462
        // pixels left over put x at 231. In 540x1200 the width is the limit, so the area is 960
        // high with 120 above and below.
        var vp = Viewport.Fit(ww, wh, RaylibWindow.GameAspect);
        Assert.Equal(new Viewport(x, y, w, h), vp);
        Assert.Equal(wide, vp.HasSides);
        Assert.Equal(wide ? new Viewport(0, 0, ww, wh) : vp, vp.WorldView(ww, wh));
        // A tap on the game area's centre and corners lands on the UI's centre and corners, as in a portrait window.
        Assert.Equal(new Vector2(w / 2f, h / 2f), vp.ToScreen(new Vector2(x + w / 2f, y + h / 2f)));
        // Window y grows downwards and screen y upwards, so the top left corner of the area
        // becomes (0, h).
        Assert.Equal(new Vector2(0, h), vp.ToScreen(new Vector2(x, y)));
        Assert.Equal(new Vector2(w, 0), vp.ToScreen(new Vector2(x + w, y + h)));
    }

    [Fact]
    public void Window_points_become_game_pixels_with_the_origin_at_the_bottom_left()
    {
        var vp = new Viewport(100, 20, 450, 800);
        Assert.Equal(new Vector2(0, 800), vp.ToScreen(new Vector2(100, 20)));
        Assert.Equal(new Vector2(450, 0), vp.ToScreen(new Vector2(550, 820)));
        // Goes to (123 - 100, 800 - (456 - 20)) = (23, 364) and back. Whole numbers this small are
        // exact in a float, so plain equality holds.
        var p = new Vector2(123, 456);
        Assert.Equal(p, vp.ToWindow(vp.ToScreen(p)));
    }
}
