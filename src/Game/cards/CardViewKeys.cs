using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The large card view without a mouse: + and - (the pad's lower triggers) zoom between 1x and 2x about the middle
/// of the screen, the arrows (the right stick) move the picture. Each opening starts centred at 1x.
/// </summary>
public class CardViewKeys : Behaviour
{
    /// <summary>The picture that is zoomed and moved.</summary>
    public RectTransform? picture;
    /// <summary>How far the unzoomed picture may move each way, in reference units (the drag's bounds).</summary>
    public float slack;

    /// <summary>Zoom factor per second a key is held; reference units per second a move key is held.</summary>
    public const float ZoomPerSecond = 1.8f, MovePerSecond = 700f;
    const float StickDeadZone = 0.25f;

    protected override void OnEnable()
    {
        if (picture == null) return;
        picture.anchoredPosition = Vector2.Zero;
        picture.transform.localScale = Vector3.One;
    }

    protected override void Update()
    {
        var pic = picture;
        if (pic == null || pic.IsDestroyed || !pic.gameObject.activeInHierarchy) return;
        float dt = Time.unscaledDeltaTime;
        var input = Input;

        float zoom = 0f;
        if (input.GetKey(Key.Plus) || input.GetGamepadButton(GamepadButton.RightTrigger)) zoom += 1f;
        if (input.GetKey(Key.Minus) || input.GetGamepadButton(GamepadButton.LeftTrigger)) zoom -= 1f;

        var move = Vector2.Zero;
        if (input.GetKey(Key.Left)) move.X -= 1f;
        if (input.GetKey(Key.Right)) move.X += 1f;
        if (input.GetKey(Key.Up)) move.Y += 1f;
        if (input.GetKey(Key.Down)) move.Y -= 1f;
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), -input.GetGamepadAxis(GamepadAxis.RightY));
        if (stick.Length() > StickDeadZone) move += stick;
        if (zoom == 0f && move == Vector2.Zero) return;

        float s = pic.transform.localScale.X;
        float next = Math.Clamp(s * MathF.Pow(ZoomPerSecond, zoom * dt), PinchToZoom._ZOOM_OUT_MAX, PinchToZoom._ZOOM_IN_MAX);
        // Zooming keeps the middle of the screen on the same spot of the card.
        var at = pic.anchoredPosition * (next / s);
        // Arrows push the card the way they point, so the player looks at its other side.
        at += move * MovePerSecond * dt;
        var reach = new Vector2(slack, slack) + (next - 1f) * pic.sizeDelta / 2f;
        pic.transform.localScale = new Vector3(next, next, next);
        pic.anchoredPosition = Vector2.Clamp(at, -reach, reach);
    }
}
