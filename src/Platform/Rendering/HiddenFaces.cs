using System.Numerics;
using System.Runtime.CompilerServices;

namespace CardRunner.Platform;

/// <summary>
/// Faces of a static batch's boxes that can never be seen: a face lying inside another of the batch's boxes, with that
/// box going on in front of it (a road piece's end inside the next piece, a pillar's top inside the beam, two pieces set
/// face to face). Whatever looks at such a face from outside the boxes meets the other box first, so leaving it out
/// of the merged mesh changes nothing on screen, and a software rasteriser no longer places, sets up and depth-tests it.
/// Only boxes count, both as hiders and as hidden; a face half covered by each of two boxes is kept.
/// </summary>
public static class HiddenFaces
{
    /// <summary>
    /// The unit cube's faces in its own space, in the order the built-in cube mesh lays them out (four vertices and
    /// two triangles each): the outward normal, and the axes pointing right and up on the face as seen from outside.
    /// </summary>
    public static readonly (Vector3 Normal, Vector3 Right, Vector3 Up)[] CubeFaces =
    [
        (new(0, 0, -1), new(1, 0, 0), new(0, 1, 0)),
        (new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0)),
        (new(1, 0, 0), new(0, 0, 1), new(0, 1, 0)),
        (new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0)),
        (new(0, 1, 0), new(1, 0, 0), new(0, 0, 1)),
        (new(0, -1, 0), new(1, 0, 0), new(0, 0, -1)),
    ];

    /// <summary>
    /// How far, in world units, a face may stray outside the box that hides it: enough for the rounding of faces set
    /// against each other, and under the few millimetres by which the map sets pieces inside their neighbours, whose
    /// ends stick out of the smaller neighbour by that much and show as a thin line.
    /// </summary>
    const float Slack = 0.001f;
    /// <summary>
    /// How far in front of the face the hiding box must go on. A face on the outside of the other box, pointing the
    /// same way as that box's own face (two boxes with a common top), is seen: just in front of it is outside both.
    /// </summary>
    const float Depth = 0.03f;
    const float CellSize = 16f;
    /// <summary>Boxes spanning more grid cells than this are looked at for every face instead of being filed.</summary>
    const int MostCells = 256;

    /// <summary>
    /// For each part, the faces (bit <c>1 &lt;&lt; f</c> for <see cref="CubeFaces"/>[f]) that the batch's other shown boxes
    /// hide; 0 for parts that are not boxes or not shown.
    /// </summary>
    // Run once per map over a few thousand faces: this and its helpers are compiled for speed at once, not first in
    // the quickly made slow form (which took about six times as long).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Of(IReadOnlyList<StaticBatch.Part> parts, IReadOnlyList<bool> shown)
    {
        var hidden = new byte[parts.Count];
        var boxes = new Box[parts.Count];
        var isBox = new bool[parts.Count];
        var grid = new Dictionary<(int, int), List<int>>();
        var everywhere = new List<int>();
        for (int i = 0; i < parts.Count; i++)
        {
            if (!shown[i] || parts[i].mesh != PrimitiveType.Cube || !Box.TryMake(parts[i].localToWorld, out boxes[i])) continue;
            isBox[i] = true;
            var (min, max) = boxes[i].Bounds();
            var (x0, z0, x1, z1) = Cells(min, max);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MostCells)
            {
                everywhere.Add(i);
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }

        var seen = new int[parts.Count];
        int stamp = 0;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < parts.Count; i++)
        {
            if (!isBox[i]) continue;
            for (int f = 0; f < CubeFaces.Length; f++)
            {
                boxes[i].Face(f, corners);
                var min = corners[0];
                var max = corners[0];
                for (int k = 1; k < 8; k++)
                {
                    min = Vector3.Min(min, corners[k]);
                    max = Vector3.Max(max, corners[k]);
                }
                stamp++;
                bool covered = false;
                foreach (int j in everywhere)
                    if (j != i && Hides(boxes[j], corners))
                    {
                        covered = true;
                        break;
                    }
                var (x0, z0, x1, z1) = Cells(min, max);
                for (int x = x0; x <= x1 && !covered; x++)
                    for (int z = z0; z <= z1 && !covered; z++)
                    {
                        if (!grid.TryGetValue((x, z), out var list)) continue;
                        foreach (int j in list)
                        {
                            if (j == i || seen[j] == stamp) continue;
                            seen[j] = stamp;
                            if (Hides(boxes[j], corners))
                            {
                                covered = true;
                                break;
                            }
                        }
                    }
                if (covered) hidden[i] |= (byte)(1 << f);
            }
        }
        return hidden;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (int, int, int, int) Cells(Vector3 min, Vector3 max) => (
        (int)MathF.Floor(min.X / CellSize), (int)MathF.Floor(min.Z / CellSize),
        (int)MathF.Floor(max.X / CellSize), (int)MathF.Floor(max.Z / CellSize));

    /// <summary>Whether all of a face's corners, and the same corners a little in front of it, lie in the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Hides(in Box box, ReadOnlySpan<Vector3> corners)
    {
        for (int k = 0; k < corners.Length; k++)
            if (!box.Holds(corners[k])) return false;
        return true;
    }

    readonly struct Box
    {
        readonly Matrix4x4 _toWorld, _toLocal;
        /// <summary>Half the side plus the slack, along each of the box's own axes, in its own units.</summary>
        readonly Vector3 _reach;

        Box(in Matrix4x4 toWorld, in Matrix4x4 toLocal, Vector3 reach) => (_toWorld, _toLocal, _reach) = (toWorld, toLocal, reach);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static bool TryMake(in Matrix4x4 localToWorld, out Box box)
        {
            box = default;
            var scale = new Vector3(
                new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
                new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
            if (scale.X < 1e-4f || scale.Y < 1e-4f || scale.Z < 1e-4f) return false;
            if (!Matrix4x4.Invert(localToWorld, out var toLocal)) return false;
            box = new Box(localToWorld, toLocal, new Vector3(0.5f) + new Vector3(Slack) / scale);
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Holds(Vector3 world)
        {
            var p = Vector3.Abs(Vector3.Transform(world, _toLocal));
            return p.X <= _reach.X && p.Y <= _reach.Y && p.Z <= _reach.Z;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public (Vector3 min, Vector3 max) Bounds()
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int k = 0; k < 8; k++)
            {
                var p = Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), _toWorld);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return (min, max);
        }

        /// <summary>The face's four corners in the world, then the same four moved <see cref="Depth"/> outward, in front of the face.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Face(int f, Span<Vector3> corners)
        {
            var (n, r, u) = CubeFaces[f];
            var centre = Vector3.Transform(n * 0.5f, _toWorld);
            // Square to the face in the world (normals go by the inverse transpose), away from the box's middle.
            var outward = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(_toLocal)));
            if (Vector3.Dot(outward, centre - _toWorld.Translation) < 0) outward = -outward;
            for (int k = 0; k < 4; k++)
            {
                var local = n * 0.5f + r * ((k & 1) - 0.5f) + u * (((k >> 1) & 1) - 0.5f);
                var p = Vector3.Transform(local, _toWorld);
                corners[k] = p;
                corners[k + 4] = p + outward * Depth;
            }
        }
    }
}
