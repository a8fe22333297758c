using System.Numerics;
using CardRunner.Game.Content;

namespace CardRunner.Game.Tests.Content;

/// <summary>The curve the track distances are measured on; the runner's follower must agree with it.</summary>
public sealed class CatmullRomTests
{
    static readonly Vector3[] Bendy = [new(0, 0, 0), new(0, 0, 120), new(6, 3, 320), new(-6, 0, 540), new(0, 0, 700)];

    [Fact]
    public void Curve_passes_through_every_control_point()
    {
        for (int span = 0; span < Bendy.Length - 1; span++)
        {
            Assert.True(Vector3.Distance(Bendy[span], CatmullRom.Point(Bendy, span, 0)) < 1e-3f);
            Assert.True(Vector3.Distance(Bendy[span + 1], CatmullRom.Point(Bendy, span, 1)) < 1e-3f);
        }
    }

    [Fact]
    public void Middle_of_a_span_uses_uniform_weights()
    {
        // Uniform Catmull-Rom at t = 0.5: (-P0 + 9 P1 + 9 P2 - P3) / 16.
        var expected = (-Bendy[0] + 9 * Bendy[1] + 9 * Bendy[2] - Bendy[3]) / 16;
        Assert.True(Vector3.Distance(expected, CatmullRom.Point(Bendy, 1, 0.5f)) < 1e-3f);
        // At the first span the first point stands in for its missing neighbour.
        var first = (-Bendy[0] + 9 * Bendy[0] + 9 * Bendy[1] - Bendy[2]) / 16;
        Assert.True(Vector3.Distance(first, CatmullRom.Point(Bendy, 0, 0.5f)) < 1e-3f);
    }

    [Fact]
    public void Straight_track_measures_its_length_and_never_bends()
    {
        Vector3[] straight = [new(0, 0, 0), new(0, 0, 100), new(0, 0, 200), new(0, 0, 500)];
        Assert.Equal(500f, CatmullRom.Length(straight), 2);
        Assert.Equal(float.PositiveInfinity, CatmullRom.MinTurnRadius(straight));
        Assert.Equal(0f, CatmullRom.MaxSlope(straight));
    }

    [Fact]
    public void Bends_make_the_track_longer_than_the_straight_line()
    {
        float length = CatmullRom.Length(Bendy);
        Assert.InRange(length, 700f, 705f);
    }
}
