using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Keys and the gamepad's stick or d-pad as a finger drag: held, they move sideways at a steady share of the screen
/// width per second, in screen pixels, so they steer through the same step and bounds as a finger does.
/// </summary>
public static class SteeringKeys
{
    /// <summary>Screen widths per second of a held key; about a second from one bound to the other.</summary>
    public const float ScreenWidthsPerSecond = 0.55f;
    /// <summary>Stick travel ignored around the centre.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>-1 to 1: how hard the player steers left (negative) or right now.</summary>
    public static float Direction(InputState input, InputBindings keys)
    {
        float dir = 0f;
        if (keys.Held(input, InputAction.SteerLeft) || input.GetKey(Key.A) && keys.IsFree(Key.A)) dir -= 1f;
        if (keys.Held(input, InputAction.SteerRight) || input.GetKey(Key.D) && keys.IsFree(Key.D)) dir += 1f;
        float stick = input.GetGamepadAxis(GamepadAxis.LeftX);
        if (MathF.Abs(stick) > StickDeadZone) dir += (stick - MathF.Sign(stick) * StickDeadZone) / (1f - StickDeadZone);
        return Math.Clamp(dir, -1f, 1f);
    }

    /// <summary>The finger move in pixels that the held keys or stick make over <paramref name="seconds"/>.</summary>
    public static Vector2 Move(InputState input, InputBindings keys, float seconds)
    {
        float dir = Direction(input, keys);
        if (dir == 0f || seconds <= 0f) return Vector2.Zero;
        return new Vector2(dir * ScreenWidthsPerSecond * input.screenWidth * seconds, 0f);
    }
}
