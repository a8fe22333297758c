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

    // The faces by bit, worked out here from their normals rather than taken from the code under test.
    static readonly Vector3[] Normals = [-Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];

    static bool InsideAnother(Vector3 p, StaticBatch.Part[] parts, int self)
    {
        for (int j = 0; j < parts.Length; j++)
        {
            if (j == self || !Matrix4x4.Invert(parts[j].localToWorld, out var toLocal)) continue;
            var q = Vector3.Transform(p, toLocal);
            if (MathF.Abs(q.X) <= 0.5f + 0.002f && MathF.Abs(q.Y) <= 0.5f + 0.002f && MathF.Abs(q.Z) <= 0.5f + 0.002f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_face_left_out_can_be_seen_in_a_heap_of_boxes(int seed)
    {
        // A hidden face that could be seen is a hole in the road: every point of it, and just in front of it, lies in
        // another box.
        var rng = new Random(seed);
        float[] turns = [0f, 0f, 15f, 30f, 90f];
        var parts = Enumerable.Range(0, 80).Select(_ => Box(
            new Vector3(rng.Next(-10, 11), rng.Next(0, 4), rng.Next(-10, 11)),
            new Vector3(rng.Next(1, 9), rng.Next(1, 5), rng.Next(1, 9)),
            turns[rng.Next(turns.Length)])).ToArray();
        var hidden = HiddenFaces.Of(parts, parts.Select(_ => true).ToArray());

        int faces = 0;
        for (int i = 0; i < parts.Length; i++)
            for (int f = 0; f < 6; f++)
            {
                if ((hidden[i] & (1 << f)) == 0) continue;
                faces++;
                var n = Normals[f];
                var r = MathF.Abs(n.X) > 0 ? Vector3.UnitZ : Vector3.UnitX;
                var u = Vector3.Cross(n, r);
                var outward = Vector3.Normalize(Vector3.TransformNormal(n, parts[i].localToWorld));
                for (float a = -0.48f; a <= 0.49f; a += 0.24f)
                    for (float b = -0.48f; b <= 0.49f; b += 0.24f)
                    {
                        var p = Vector3.Transform(n * 0.5f + r * a + u * b, parts[i].localToWorld);
                        Assert.True(InsideAnother(p, parts, i), $"seed {seed}: box {i} face {f} is left out but {p} on it is in no other box");
                        Assert.True(InsideAnother(p + outward * 0.01f, parts, i), $"seed {seed}: box {i} face {f} is left out but just in front of {p} is open");
                    }
            }
        Assert.True(faces > 20, $"only {faces} faces left out: the heap hides too little to tell");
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
