using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Lays the stage's track before the first frame: the spline through the map's control points and a road
/// along it, handed to the game manager the way the map spawner does.
/// </summary>
public class TrackBuilder : Behaviour
{
    /// <summary>Control points of every map; stage s plays map s modulo the count.</summary>
    public List<IReadOnlyList<Vector3>> maps = new();

    public const float RoadHalfWidth = 22f;
    public const float PieceLength = 8f;
    public static readonly Color RoadA = Color.Hex("#FFE7B8");
    public static readonly Color RoadB = Color.Hex("#FFD58F");
    public static readonly Color RailColor = Color.Hex("#FF6FA8");
    public static readonly Color RailStripe = Color.Hex("#FFFFFF");

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null || maps.Count == 0)
        {
            Log.Error(maps.Count == 0 ? "TrackBuilder: no maps to build a track from" : "TrackBuilder: no game manager in the scene");
            return;
        }
        int index = ((gm.StageNum % maps.Count) + maps.Count) % maps.Count;
        var map = BuildTrack(World, maps[index], $"Map{index}");
        gm.CurrentMap = map;
        gm.spline = map.GetComponent<SplineComputer>();
    }

    /// <summary>A map root with its <see cref="SplineComputer"/> and a road of coloured pieces with side rails.</summary>
    public static GameObject BuildTrack(World world, IReadOnlyList<Vector3> controlPoints, string name, Transform? parent = null)
    {
        var root = new GameObject(world, name, parent);
        var spline = root.AddComponent<SplineComputer>();
        spline.SetPoints(controlPoints);
        var road = new GameObject(world, "Road", root.transform);
        float length = spline.CalculateLength();
        int pieces = Math.Max(1, (int)MathF.Ceiling(length / PieceLength));
        float step = length / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var a = spline.EvaluateDistance(i * step);
            var b = spline.EvaluateDistance((i + 1) * step);
            var mid = (a.position + b.position) * 0.5f;
            var dir = b.position - a.position;
            var up = Vector3.Normalize(a.up + b.up);
            var rot = Rotation.LookRotation(dir, up);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            float len = dir.Length() + 0.6f; // overlap hides seams on bends
            // The road's top is the spline, so the runner's feet touch it.
            Piece(world, road.transform, $"Road{i}", mid - up * 0.5f, rot, new Vector3(RoadHalfWidth * 2f, 1f, len), i % 2 == 0 ? RoadA : RoadB);
            var railColor = i % 4 == 0 ? RailStripe : RailColor;
            foreach (var side in new[] { -1f, 1f })
                Piece(world, road.transform, $"Rail{i}{(side < 0 ? "L" : "R")}", mid + right * side * (RoadHalfWidth + 0.9f) + up * 0.9f, rot,
                    new Vector3(1.8f, 2.8f, len), railColor);
        }
        // A stretch of road behind the start, so the camera never looks past the road's end at the start.
        var start = spline.EvaluateDistance(0f);
        var back = Rotation.LookRotation(start.forward, start.up);
        Piece(world, road.transform, "StartPad", start.position - start.forward * (StartPadLength / 2f) - start.up * 0.5f, back,
            new Vector3(RoadHalfWidth * 2f, 1f, StartPadLength), RoadB);
        foreach (var side in new[] { -1f, 1f })
            Piece(world, road.transform, $"StartRail{(side < 0 ? "L" : "R")}", start.position - start.forward * (StartPadLength / 2f) + start.right * side * (RoadHalfWidth + 0.9f) + start.up * 0.9f, back,
                new Vector3(1.8f, 2.8f, StartPadLength), RailColor);
        return root;
    }

    public const float StartPadLength = 60f;

    static void Piece(World world, Transform parent, string name, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        var go = new GameObject(world, name, parent);
        go.transform.position = position;
        go.transform.rotation = rotation;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = PrimitiveType.Cube;
        mr.material = new Material(color);
        mr.castShadows = false;
    }
}
