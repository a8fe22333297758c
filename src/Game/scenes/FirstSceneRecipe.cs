/*
 * Supplies the recipe that fills the first scene: the ad manager, the Firebase part, the hub music
 * and the scene loader. AdManager builds one "ADMob" object that owns two canvases, one for the
 * notice and one for the reward toast, and connects each to the component that uses it. Both
 * panels start inactive.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The first scene: the ad manager (with its own persistent notice) and the loader that brings up the game scene.</summary>
public static class FirstSceneRecipe
{
    public const int AdCanvasOrder = 29000;
    public const string NoticeText = "No ad is available right now.\nPlease try again later.";

    /// <summary>
    /// Only returns a delegate that captures the settings; no object is created until it is invoked
    /// with a world.
    /// </summary>
    public static Action<World> Build(AdSettings settings) => w =>
    {
        AdManager(w, settings);
        ServiceParts.Firebase(w);
        MusicPlayer.Add(w, MusicPlayer.Hub);
        new GameObject(w, "SceneLoader").AddComponent<SceneLoader>();
    };

    /// <summary>"ADMob" with the ad-not-available notice on a canvas of its own, above the game's screens.</summary>
    public static GameObject AdManager(World w, AdSettings settings)
    {
        var go = new GameObject(w, "ADMob");
        // The notice is built before the ADMob component because the initializer below needs its
        // CanvasGroup.
        var notice = Notice(w, go.transform);
        go.AddComponent(new ADMob(), a =>
        {
            a.ApplySettings(settings);
            a.uiElement = notice;
        });
        Toast(w, go);
        return go;
    }

    /// <summary>The reward note: a bright pill near the top, over every screen but the ads.</summary>
    static void Toast(World w, GameObject owner)
    {
        // One below AdCanvasOrder, so 28999: the notice canvas at 29000 draws over the toast.
        var canvas = UIFactory.Canvas(w, "RewardToastCanvas", AdCanvasOrder - 1, owner.transform);
        var panel = UIFactory.Image(canvas.transform, "RewardToast", new Vector2(0, 770), new Vector2(860, 150), Color.Hex("#FFF4D6"),
            w.Assets.LoadSprite("ui/panel.png"));
        panel.type = ImageType.Sliced;
        panel.raycastTarget = false;
        var icon = UIFactory.Image(panel.transform, "RewardToastIcon", new Vector2(-330, 0), new Vector2(100, 100), sprite: w.Assets.LoadSprite("ui/icons/star.png"));
        icon.raycastTarget = false;
        var text = UIFactory.Text(panel.transform, "RewardToastText", "", 54, new Vector2(50, 0), new Vector2(680, 130), Color.Hex("#2A1E3C"));
        text.bold = true;
        text.raycastTarget = false;
        // The component sits on the owner, not on the panel, so hiding the panel on the next line
        // does not deactivate the component with it.
        owner.AddComponent(new RewardToast(), t => { t.panel = panel.gameObject; t.label = text; });
        panel.gameObject.SetActive(false);
    }

    static CanvasGroup Notice(World w, Transform parent)
    {
        var canvas = UIFactory.Canvas(w, "ADMobCanvas", AdCanvasOrder, parent);
        var panel = UIFactory.Image(canvas.transform, "AdNotice", new Vector2(0, -200), new Vector2(860, 260), new Color(0.12f, 0.1f, 0.2f, 0.92f),
            w.Assets.LoadSprite("ui/panel_dark.png"));
        panel.type = ImageType.Sliced;
        panel.raycastTarget = false;
        var text = UIFactory.Text(panel.transform, "AdNoticeText", NoticeText, 52, Vector2.Zero, new Vector2(800, 220), Color.white);
        text.bold = true;
        text.raycastTarget = false;
        // Hidden twice over: alpha is 0 and the object is inactive, so showing the notice takes
        // both raising alpha and activating the panel. Raycasts stay off so that it does not
        // swallow taps.
        var group = panel.gameObject.AddComponent(new CanvasGroup(), g => { g.alpha = 0f; g.blocksRaycasts = false; });
        panel.gameObject.SetActive(false);
        return group;
    }
}
