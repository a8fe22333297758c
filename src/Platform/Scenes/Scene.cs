/*
 * Holds the state of one scene load and of one background load request, both driven by
 * SceneManager, which sets the flags and progress and raises completion.
 */
namespace CardRunner.Platform;

/// <summary>One load of a scene recipe.</summary>
public sealed class Scene
{
    readonly World _world;

    internal Scene(World world, string name, int buildIndex)
    {
        _world = world;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    /// <summary>
    /// Scans the whole world on each call and returns a new list, which the caller may change
    /// freely.
    /// </summary>
    public List<GameObject> GetRootGameObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in _world.objects)
            if (!go.IsDestroyed && go.scene == this && go.transform.parent == null) list.Add(go);
        return list;
    }

    public override string ToString() => name;
}

public enum LoadSceneMode { Single }

/// <summary>A background scene load: progress rises to 0.9 and holds there until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    public event Action<SceneLoadOperation>? completed;
    /// <summary>
    /// SceneManager calls this after progress is 1 and isDone is set, so handlers see a finished
    /// load.
    /// </summary>
    internal void RaiseCompleted() => completed?.Invoke(this);
}
