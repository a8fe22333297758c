using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Rendering;

public class HiddenFacesTests
{
    // Faces by their bit: 0 -z, 1 +z, 2 +x, 3 -x, 4 +y, 5 -y.
    const byte MinusZ = 1, PlusZ = 2, PlusX = 4, MinusX = 8, Top = 16, Bottom = 32, All = 63;

    static StaticBatch.Part Box(Vector3 at, Vector3 size, float turnDegrees = 0f, PrimitiveType mesh = PrimitiveType.Cube) =>
        new(null!, mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at),
            Color.white, null, 0f);

    static readonly Vector3 One = Vector3.One;
    static readonly Vector3 TurnedX = Vector3.Transform(Vector3.UnitX, Matrix4x4.CreateRotationY(30f * MathF.PI / 180f));

    public static TheoryData<string, StaticBatch.Part[], bool[], byte[]> Cases => new()
    {
        { "face to face: the two faces against each other", [Box(Vector3.Zero, One), Box(Vector3.UnitX, One)], [true, true], [PlusX, MinusX] },
        { "face to face, both turned the same", [Box(Vector3.Zero, One, 30f), Box(TurnedX, One, 30f)], [true, true], [PlusX, MinusX] },
        { "a gap between them: nothing", [Box(Vector3.Zero, One), Box(new Vector3(1.01f, 0, 0), One)], [true, true], [0, 0] },
        { "inside a bigger box: all of it", [Box(Vector3.Zero, One), Box(Vector3.Zero, new Vector3(3))], [true, true], [All, 0] },
        // Its top and bottom lie on the bigger box's own, with nothing in front of them.
        { "inside with a common top and bottom: the sides only", [Box(Vector3.Zero, One), Box(Vector3.Zero, new Vector3(2, 1, 2))], [true, true],
            [MinusZ | PlusZ | PlusX | MinusX, 0] },
        // Road pieces overlapping, every other one a little smaller: the smaller one's ends lie inside its neighbours;
        // the bigger one's stick out by the inset and are seen as a thin line.
        { "overlapping pieces, the smaller between two bigger",
            [Box(Vector3.Zero, new Vector3(4, 1, 10.8f)), Box(new Vector3(0, 0, 10), new Vector3(3.99f, 0.99f, 10.8f)), Box(new Vector3(0, 0, 20), new Vector3(4, 1, 10.8f))],
            [true, true, true], [0, MinusZ | PlusZ, 0] },
        { "the hiding box not shown: nothing", [Box(Vector3.Zero, One), Box(Vector3.Zero, new Vector3(3))], [true, false], [0, 0] },
        { "a hidden box shows nothing and hides nothing", [Box(Vector3.Zero, One), Box(Vector3.Zero, new Vector3(3))], [false, true], [0, 0] },
        { "round shapes neither hide nor are hidden",
            [Box(Vector3.Zero, One, mesh: PrimitiveType.Sphere), Box(Vector3.Zero, new Vector3(3), mesh: PrimitiveType.Cylinder), Box(Vector3.Zero, new Vector3(0.5f))],
            [true, true, true], [0, 0, 0] },
        { "a box squashed flat is left alone", [Box(Vector3.Zero, new Vector3(1, 0, 1)), Box(Vector3.Zero, new Vector3(3))], [true, true], [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_face_is_left_out_only_where_another_box_covers_it_and_goes_on_in_front_of_it(string name, StaticBatch.Part[] parts, bool[] shown, byte[] expected)
    {
        Assert.True(expected.SequenceEqual(HiddenFaces.Of(parts, shown)), name);
    }

    [Fact]
    public void Faces_along_a_long_track_are_found_across_the_grid_and_the_ends_stay()
    {
        // Two hundred pieces in a row, each against the next: every face between two is hidden, the two ends are not.
        var parts = Enumerable.Range(0, 200).Select(i => Box(new Vector3(0, 0, i * 10f), new Vector3(40, 1, 10))).ToArray();
        var hidden = HiddenFaces.Of(parts, parts.Select(_ => true).ToArray());
        Assert.Equal(PlusZ, hidden[0]);
        Assert.Equal(MinusZ, hidden[^1]);
        Assert.All(hidden[1..^1], h => Assert.Equal(MinusZ | PlusZ, h));
    }
}
