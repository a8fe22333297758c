namespace CardRunner.Platform;

/// <summary>Gamepad sticks, each from -1 to 1; y is positive downwards, as pads report it.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY,
}
