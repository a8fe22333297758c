/*
 * Turns each drag event into a step of the picture's local position and clamps X and Y to min and
 * max, leaving Z alone; a missing, destroyed or hidden picture is skipped.
 */
using System.Globalization;
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Moves an enlarged picture by dragging, within fixed bounds.</summary>
public class DragOnTouch : Behaviour, IDragHandler
{
    public Transform? ImagePosition;
    public float min = -300f;
    public float max = 300f;

    public void OnDrag(PointerEventData eventData)
    {
        var pic = ImagePosition;
        if (pic == null || pic.IsDestroyed || !pic.gameObject.activeInHierarchy) return;
        // The step scales with frame time: a delta of 10 moves 10 units at 1/30 s and 5 at 1/60 s.
        float dx = eventData.delta.X * Time.deltaTime * 30f;
        float dy = eventData.delta.Y * Time.deltaTime * 30f;
        Log.Info("드래그");
        Log.Info(dx.ToString(CultureInfo.InvariantCulture) + ", " + dy.ToString(CultureInfo.InvariantCulture));
        var p = pic.localPosition + new Vector3(dx, dy, 0f);
        pic.localPosition = new Vector3(Math.Clamp(p.X, min, max), Math.Clamp(p.Y, min, max), p.Z);
    }
}
