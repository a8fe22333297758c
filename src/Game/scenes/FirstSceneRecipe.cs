using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The first scene: the ad manager, which lives on for the whole run.</summary>
public static class FirstSceneRecipe
{
    public static Action<World> Build(AdSettings settings) => w =>
    {
        AdManager(w, settings);
    };

    static GameObject AdManager(World w, AdSettings settings)
    {
        var go = new GameObject(w, "ADMob");
        var notice = new GameObject(w, "AdNotice", go.transform);
        notice.SetActive(false);
        go.AddComponent(new ADMob(), a =>
        {
            a.ApplySettings(settings);
            a.uiElement = notice;
        });
        return go;
    }
}
