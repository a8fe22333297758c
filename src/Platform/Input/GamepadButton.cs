namespace CardRunner.Platform;

/// <summary>Gamepad buttons by position (the bottom face button is "A" on most pads).</summary>
public enum GamepadButton
{
    DpadUp, DpadDown, DpadLeft, DpadRight,
    /// <summary>Bottom face button.</summary>
    A,
    /// <summary>Right face button.</summary>
    B,
    /// <summary>Left face button.</summary>
    X,
    /// <summary>Top face button.</summary>
    Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    /// <summary>The lower shoulder buttons (L2, R2), read as pressed or not.</summary>
    LeftTrigger, RightTrigger,
}
