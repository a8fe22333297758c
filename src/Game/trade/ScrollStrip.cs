using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// A row of pictures that scrolls sideways in its own window: a clipped viewport over a row laid out left to right and
/// as wide as its pictures. The list keeps the row over the window, and drags, the wheel and the focus scroll it.
/// </summary>
public static class ScrollStrip
{
    /// <summary>Makes <paramref name="strip"/> the window of a row named <paramref name="rowName"/>, <paramref name="height"/> tall.</summary>
    /// <returns>The list; its <see cref="ScrollRect.content"/> is the row, where the pictures go.</returns>
    public static ScrollRect Build(World w, GameObject strip, string rowName, float height, float spacing, RectOffset padding)
    {
        var viewport = new GameObject(w, "Viewport", strip.transform);
        Canvas.RectTransformOf(viewport).Stretch();
        viewport.AddComponent<RectMask2D>();
        var row = new GameObject(w, rowName, viewport.transform);
        Canvas.RectTransformOf(row).Place(new Vector2(0f, 0.5f), new Vector2(100, height), Vector2.Zero, new Vector2(0f, 0.5f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = padding;
        layout.childAlignment = TextAnchor.MiddleLeft;
        var fitter = row.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained;

        var list = strip.AddComponent<ScrollRect>();
        list.content = Canvas.RectTransformOf(row);
        list.viewport = Canvas.RectTransformOf(viewport);
        list.horizontal = true;
        list.vertical = false;
        return list;
    }
}
