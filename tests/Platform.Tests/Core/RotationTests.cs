/*
 * Fixes the conventions of the Rotation helper: angles in degrees, forward along +z, and angles
 * read back from 0 up to but not including 360. The tests either turn Rotation.Forward by a
 * quaternion and compare directions, or convert angles to a quaternion and back.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Core;

public class RotationTests
{
    /// <summary>
    /// The tolerance is the distance between the two vectors, not a limit per component; the tests
    /// that compare degrees widen it to 0.01.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right turns forward to +x
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_turns_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Rotation.Forward, Rotation.Euler(x, y, z)));
    }

    [Fact]
    public void Product_applies_right_operand_first()
    {
        var yaw = Rotation.Euler(0, 90, 0);
        var pitch = Rotation.Euler(90, 0, 0);
        // pitch first (forward -> down), then yaw leaves down as down
        Near(new Vector3(0, -1, 0), Vector3.Transform(Rotation.Forward, yaw * pitch));
        // yaw first (forward -> right), then pitch about x leaves +x alone
        Near(new Vector3(1, 0, 0), Vector3.Transform(Rotation.Forward, pitch * yaw));
    }

    /// <summary>
    /// Angles are compared as plain numbers, so 359.999 read back for 0 would fail although the
    /// rotation is the same. The cases keep away from a pitch of 90, where yaw and roll can no
    /// longer be told apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(45, 359, 5)]
    [InlineData(0, 0, 15)]
    public void Euler_round_trips_in_0_to_360(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void Negative_angles_read_back_in_range()
    {
        var e = Rotation.ToEuler(Rotation.Euler(-10, -90, -5));
        Near(new Vector3(350, 270, 355), e, 1e-2f);
    }

    [Fact]
    public void Look_rotation_points_forward()
    {
        // The direction is not of unit length, and since it is level, up must stay exactly up.
        var q = Rotation.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Rotation.Forward, q));
        Near(Rotation.Up, Vector3.Transform(Rotation.Up, q));
    }
}
