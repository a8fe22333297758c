/*
 * Builds the loading overlay in code: a canvas holding a background, a title, three cards and a
 * progress bar. LoadingSceneController.Instance instantiates the template when no overlay exists
 * yet; the controller that Build attaches then fades the canvas group and fills the bar.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The overlay template "LoadingUI_Prefab": a full-screen canvas group with a title and a progress bar.</summary>
public static class LoadingUITemplate
{
    public const string Name = "LoadingUI_Prefab";
    /// <summary>Above the game's screens, below the ad manager's notice and the ads themselves.</summary>
    public const int SortingOrder = 28000;

    public static readonly Template Template = new(Name, Build);

    static GameObject Build(World w, Transform? parent)
    {
        var canvas = UIFactory.Canvas(w, "LoadingUI", SortingOrder, parent);
        var go = canvas.gameObject;
        // Starts invisible because Fade(true) raises alpha from 0; a visible start would flash
        // before the fade.
        var group = go.AddComponent(new CanvasGroup(), g => g.alpha = 0f);

        var back = UIFactory.Stretched(go.transform, "LoadingBackground");
        back.gameObject.AddComponent(new Image(), i => i.color = Color.Hex("#6C4BD8"));

        var title = UIFactory.Text(go.transform, "LoadingTitle", "Card Runner", 130, new Vector2(0, 260), new Vector2(1000, 180), Color.white);
        title.bold = true;
        title.outlineColor = Color.Hex("#3A2478");
        title.outlineWidth = 6;

        // A fan of cards, so the first screen already looks like the game.
        foreach (var (picture, x, angle) in new[] { ("cards/girls/girl01_lv3.png", -175f, 14f), ("cards/girls/girl04_lv3.png", 175f, -14f), ("cards/card_back.png", 0f, 0f) })
        {
            // The girls mirror each other, 175 to either side and tilted 14 degrees; the upright
            // card back comes last, so it lies over their inner edges.
            var card = UIFactory.Image(go.transform, "LoadingCard", new Vector2(x, -80), new Vector2(270, 405), Color.white, w.Assets.LoadSprite(picture));
            card.raycastTarget = false;
            card.transform.localRotation = Rotation.Euler(0f, 0f, angle);
        }

        var barBack = UIFactory.Image(go.transform, "ProgressBarBack", new Vector2(0, -420), new Vector2(760, 56), Color.Hex("#3A2478"));
        var bar = UIFactory.Image(barBack.transform, "ProgressBar", Vector2.Zero, new Vector2(740, 40), Color.Hex("#FFD34E"));
        // The filled type makes fillAmount show as a share of the width: at 0.45, 333 of the 740
        // units.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;

        UIFactory.Text(go.transform, "LoadingText", "Loading...", 56, new Vector2(0, -520), new Vector2(760, 80), Color.white);

        // The controller uses both references without a null check, so they must be set before
        // LoadScene starts its coroutine.
        go.AddComponent(new LoadingSceneController(), c =>
        {
            c.canvasGroup = group;
            c.progressBar = bar;
        });
        return go;
    }
}
