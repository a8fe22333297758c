using System.Numerics;
using CardRunner.Platform;
using static CardRunner.Game.Widgets;

namespace CardRunner.Game;

/// <summary>The large card view with its gestures.</summary>
public static partial class CardScreens
{
    static GameObject BuildCardView(World w, Transform parent)
    {
        var rootRt = UIFactory.Stretched(parent, "ShowCurrentCard");
        var root = rootRt.gameObject;
        root.AddComponent(new Image(), i => i.color = new Color(0.05f, 0.03f, 0.1f, 0.92f));
        // 0: the hint, under the picture.
        var hint = Label(root.transform, "CardViewHint", "Zoom: pinch, wheel, + or -    Move: drag, arrows", 40, new Vector2(0, -700), new Vector2(1000, 70), new Color(1, 1, 1, 0.8f));
        hint.raycastTarget = false;
        // 1: the movable picture.
        var size = new Vector2(800, 1200);
        var picture = UIFactory.RawImage(root.transform, "CardView", Vector2.Zero, size);
        picture.raycastTarget = false;
        CloseButton(w, root.transform, "CloseCardView", root, new Vector2(440, 860));
        // One pair of bounds for both axes: the narrower slack, so an unzoomed card never leaves the window.
        float slack = MathF.Min(1080f - size.X, 1920f - size.Y) / 2f;
        root.AddComponent(new DragOnTouch(), d => { d.ImagePosition = picture.transform; d.min = -slack; d.max = slack; });
        root.AddComponent(new PinchToZoom(), p => p._zoomTargetRt = picture.rectTransform);
        root.AddComponent(new CardViewKeys(), k => { k.picture = picture.rectTransform; k.slack = slack; });
        root.SetActive(false);
        return root;
    }
}
