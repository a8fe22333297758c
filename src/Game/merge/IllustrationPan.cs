using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Lets the player slide an opened illustration around; opening one puts it back in the middle. It slides
/// only as far as its own margin inside the viewer, so no part of it can be left off the window or under
/// the banner, and a picture larger than the viewer can be moved to show each of its edges.
/// </summary>
public sealed class IllustrationPan : Behaviour, IDragHandler
{
    /// <summary>Height kept free at the bottom of the viewer (the banner's strip), in canvas units.</summary>
    public float bottomMargin = 160f;

    public void OnDrag(PointerEventData eventData)
    {
        var rt = Canvas.RectTransformOf(gameObject);
        var canvas = gameObject.GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        rt.anchoredPosition = Clamp(rt, rt.anchoredPosition + eventData.delta / scale);
    }

    /// <summary>The nearest position that keeps the picture within reach inside its parent.</summary>
    public Vector2 Clamp(RectTransform rt, Vector2 position)
    {
        if (rt.transform.parent?.gameObject is not { } parent || Canvas.RectTransformOf(parent) is not { } area) return position;
        var size = rt.rect;
        var room = area.rect;
        float sx = size.width * MathF.Abs(rt.transform.localScale.X), sy = size.height * MathF.Abs(rt.transform.localScale.Y);
        float halfX = MathF.Abs(room.width - sx) / 2f;
        // The strip at the bottom is not room: the centre's range shifts up by half of it.
        float usable = room.height - bottomMargin;
        float halfY = MathF.Abs(usable - sy) / 2f;
        float midY = bottomMargin / 2f;
        return new Vector2(Math.Clamp(position.X, -halfX, halfX), Math.Clamp(position.Y, midY - halfY, midY + halfY));
    }
}
