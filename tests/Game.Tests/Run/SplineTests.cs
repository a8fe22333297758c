/*
 * Tests the track curve and the follower that walks it, mostly in a bare world without the game
 * scene. SplineComputer is asked in two ways: EvaluateLocal takes a position counted in control
 * points, while EvaluateDistance takes units of arc length from the start. SplineFollower adds
 * followSpeed times the frame time to its distance each frame, then places its object there with
 * the side and rotation offsets. The last test holds the shipped maps to the same length
 * calculation.
 */
using System.Numerics;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Run;

public class SplineTests
{
    /// <summary>
    /// Two straight ends joined by a shift of 40 to the side, so the curve is longer than the line
    /// between its ends.
    /// </summary>
    static readonly Vector3[] Bend = [new(0, 0, 0), new(0, 0, 100), new(40, 0, 200), new(40, 0, 300)];

    static SplineComputer Spline(World w, params Vector3[] points)
    {
        var s = new GameObject(w, "Track").AddComponent<SplineComputer>();
        s.SetPoints(points);
        return s;
    }

    [Fact]
    public void Straight_track_is_walked_by_arc_length()
    {
        var w = new World();
        var s = Spline(w, new(0, 0, 0), new(0, 0, 60), new(0, 0, 120));
        Assert.Equal(120f, s.CalculateLength(), 3);
        // Covers both ends, the control point in the middle and distances that fall between
        // points.
        foreach (var d in new[] { 0f, 13f, 60f, 97.5f, 120f })
        {
            var p = s.EvaluateDistance(d);
            Assert.Equal(d, p.position.Z, 2);
            Assert.Equal(Vector3.UnitZ, p.forward);
            Assert.Equal(Vector3.UnitX, p.right);
        }
    }

    [Fact]
    public void Curve_passes_through_every_control_point()
    {
        var w = new World();
        var s = Spline(w, Bend);
        for (int i = 0; i < Bend.Length; i++)
            Assert.True(Vector3.Distance(Bend[i], s.EvaluateLocal(i)) < 1e-3f, $"point {i}");
        // The projection of a control point finds it again at its own distance.
        var at = s.Project(Bend[2]);
        // The tolerance is a whole unit because this goes through two conversions, from point to
        // distance and back to a position.
        Assert.True(Vector3.Distance(Bend[2], s.EvaluateDistance(at).position) < 1f);
    }

    [Fact]
    public void Length_agrees_with_a_fine_polyline_of_the_same_curve()
    {
        var w = new World();
        var s = Spline(w, Bend);
        double fine = 0;
        var prev = s.EvaluateLocal(0);
        // Four points make three segments, each cut into 4096 chords. Chords are never longer than
        // their arc, so the sum comes up to the true length from below.
        for (int k = 1; k <= 3 * 4096; k++)
        {
            var p = s.EvaluateLocal(k / 4096.0);
            fine += Vector3.Distance(prev, p);
            prev = p;
        }
        Assert.True(Math.Abs(fine - s.CalculateLength()) < 0.01, $"{fine} vs {s.CalculateLength()}");
        // The straight line from end to end is about 302.7, a lower limit that any bent track must
        // exceed.
        Assert.True(s.CalculateLength() > Vector3.Distance(Bend[0], Bend[3]));
    }

    [Fact]
    public void Distances_are_even_along_a_bend()
    {
        var w = new World();
        var s = Spline(w, Bend);
        // Equal steps of distance must give nearly equal gaps; walking by the local position
        // instead would bunch up or stretch where segments differ in length.
        float step = s.CalculateLength() / 50f;
        for (int i = 0; i < 50; i++)
        {
            var a = s.EvaluateDistance(i * step).position;
            var b = s.EvaluateDistance((i + 1) * step).position;
            // A chord is never longer than its arc and only a little shorter on these gentle bends.
            Assert.InRange(Vector3.Distance(a, b), step * 0.99f, step * 1.0001f);
        }
    }

    [Fact]
    public void Follower_moves_at_its_speed_with_side_and_rotation_offsets()
    {
        var w = new World();
        var s = Spline(w, new(0, 0, 0), new(0, 0, 500));
        var runner = new GameObject(w, "Runner");
        var f = runner.AddComponent<SplineFollower>();
        f.spline = s;
        f.followSpeed = 48;
        f.motion.offset = new Vector2(5, 0);
        f.motion.rotationOffset = new Vector3(0, 0, -5);
        // Fifty frames of 0.02 s make one second, so the distance equals the speed.
        for (int i = 0; i < 50; i++) w.Frame(0.02);

        Assert.Equal(48f, f.distance, 2);
        Assert.Equal(new Vector3(5, 0, 48), Round(runner.transform.position));
        // Angles are read back in the range from 0 to 360, so a roll of -5 appears as 355.
        Assert.Equal(355f, runner.transform.eulerAngles.Z, 2);
    }

    [Fact]
    public void Follower_stops_at_the_end_and_reports_it_once()
    {
        var w = new World();
        var s = Spline(w, new(0, 0, 0), new(0, 0, 10));
        var f = new GameObject(w, "Runner").AddComponent<SplineFollower>();
        int ends = 0;
        f.onEndReached += () => ends++;
        f.spline = s;
        f.followSpeed = 48;
        // Each frame covers 0.96 units, so the end at 10 is reached on the eleventh frame. The
        // other nineteen must neither move the follower on nor raise the event again.
        for (int i = 0; i < 30; i++) w.Frame(0.02);
        Assert.Equal(10f, f.distance, 3);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Follower_switched_off_leaves_its_object_alone()
    {
        var w = new World();
        var s = Spline(w, new(0, 0, 0), new(0, 0, 100));
        var go = new GameObject(w, "Runner");
        var f = go.AddComponent<SplineFollower>();
        f.spline = s;
        f.followSpeed = 48;
        w.Frame(0.02);
        // The follower has already placed the object once, so the next frame would overwrite the
        // new position if the switch were ignored.
        f.follow = false;
        go.transform.position = new Vector3(7, 7, 7);
        w.Frame(0.02);
        Assert.Equal(new Vector3(7, 7, 7), go.transform.position);
    }

    /// <summary>
    /// Rounding to two decimals allows an exact comparison of vectors in spite of small float
    /// errors added up over the frames.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void Every_map_measures_the_same_length_as_its_content_data()
    {
        var w = new World();
        foreach (var map in GameSceneHost.Content.Maps)
        {
            var s = Spline(w, map.ControlPoints.ToArray());
            // The length stored with a map must match its control points to within 0.01, so
            // changing the points means updating the length too.
            Assert.True(Math.Abs(map.Length - s.CalculateLength()) < 0.01f, $"{map.Name}: {map.Length} vs {s.CalculateLength()}");
        }
    }
}
