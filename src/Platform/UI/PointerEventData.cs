using System.Numerics;

namespace CardRunner.Platform;

/// <summary>One pointer's state as the UI events see it. Positions in screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger id of the touch (0 for the mouse).</summary>
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the previous event of this pointer, in pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Wheel notches for scroll events.</summary>
    public Vector2 scrollDelta;
    /// <summary>The object the hit test found under the pointer now (null over nothing).</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object under the pointer when it was pressed.</summary>
    public GameObject? pointerPressRaycast;
    /// <summary>Same as <see cref="pointerCurrentRaycast"/>; the object the pointer is over.</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that takes the click (the pressed object or its clickable ancestor).</summary>
    public GameObject? pointerPress;
    /// <summary>The object receiving the drag events.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    /// <summary>False once the pointer has moved beyond the drag threshold; a release then is no click.</summary>
    public bool eligibleForClick;
    public int clickCount;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;

    public override string ToString() => $"pointer {pointerId} at {position} delta {delta} over {pointerCurrentRaycast?.name ?? "nothing"}";
}
