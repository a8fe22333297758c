using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Creates the stage's map and hands its track to the game manager.</summary>
public class MapSpawner : Behaviour
{
    /// <summary>One map per stage of a cycle; stage s plays entry s modulo the count.</summary>
    public List<Template> Maps = new();

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            Log.Error("MapSpawner: no GameManager in the scene, no map was made");
            return;
        }
        if (Maps.Count == 0)
        {
            Log.Error("MapSpawner: the Maps list is empty, no map was made");
            return;
        }

        int mapIndex = MapIndex(gm.StageNum, Maps.Count);
        var map = Instantiate(Maps[mapIndex]);
        gm.CurrentMap = map;
        gm.spline = map.GetComponent<SplineComputer>();
        if (gm.spline == null) Log.Error($"MapSpawner: map \"{map.name}\" has no track spline on its root");

        // The first map played again gets the other reward gate.
        if (mapIndex == 0 && gm.StageNum >= 1)
        {
            var moving = FindIn(map, "GateRewardMoving2");
            moving?.SetActive(false);
            var parent = FindIn(map, "GateRewardMovingParent");
            if (parent != null && parent.transform.childCount > 0) parent.transform.GetChild(0).gameObject.SetActive(true);
        }
        // The road, trees and other fixed pieces are drawn as a few merged meshes from here on.
        StaticBatchingUtility.Combine(map);
    }

    /// <summary>Entry of the map list for a stage; a negative stage from a damaged save still lands in range.</summary>
    public static int MapIndex(int stageNum, int count) => ((stageNum % count) + count) % count;

    static GameObject? FindIn(GameObject root, string name)
    {
        if (root.name == name) return root;
        foreach (var child in root.transform.Children)
        {
            var found = FindIn(child.gameObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
