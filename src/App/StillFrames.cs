using System.Numerics;
using CardRunner.Game;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.App;

/// <summary>
/// Tells when a frame would draw the picture the last one drew: the game waits on its pause panel (opened by the
/// player, or because the window went to the background), no ad or dialog is over it, and the player has left the
/// mouse, keys and pad alone for a little while. The window then shows its last picture again instead of drawing it.
/// Calm is less: the hub waits for the first tap and only its hint bobs; the window then draws at a lower rate.
/// </summary>
internal sealed class StillFrames
{
    /// <summary>Quiet frames before the picture counts as still, so what the last touch started (a button's tint, the
    /// focus ring's move) is drawn to its end.</summary>
    public const int SettleFrames = 30;
    const float StickDeadZone = 0.2f;

    static readonly Key[] Keys = Enum.GetValues<Key>();
    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();

    int _quiet, _calm;
    Vector2 _pointer;
    (int w, int h) _screen;
    TapToStart? _hub;
    int _hubLoads = -1;

    public bool IsStill => _quiet > SettleFrames;
    public bool IsCalm => _calm > SettleFrames;

    /// <summary>Looks at the frame just run; true when the next one may show the last picture again.</summary>
    public bool AfterFrame(World world)
    {
        bool touched = Touched(world.Input);
        _quiet = !touched && Waiting(world) ? _quiet + 1 : 0;
        _calm = !touched && OnHub(world) ? _calm + 1 : 0;
        return IsStill;
    }

    /// <summary>Something happened outside the frames (the window was resized, say): draw again.</summary>
    public void Wake() => _quiet = _calm = 0;

    bool OnHub(World world)
    {
        if (world.Time.timeScale == 0f || AdNetwork.IsShowing(world)) return false;
        // Looked for after a scene load and now and then until found, not every frame.
        if (_hubLoads != world.Scenes.LoadsDone || _hub == null && world.Time.frameCount % SettleFrames == 0)
        {
            _hubLoads = world.Scenes.LoadsDone;
            _hub = world.FindObjectOfType<TapToStart>();
        }
        return _hub is { IsDestroyed: false, isActiveAndEnabled: true, player.isStartTouched: false };
    }

    static bool Waiting(World world) =>
        world.Time.timeScale == 0f
        && !AdNetwork.IsShowing(world)
        && !(ConsentForm.IsInstalled(world) && ConsentForm.For(world).Dialog != null)
        && !(InAppReview.IsInstalled(world) && InAppReview.For(world).Dialog != null)
        && world.FindObjectOfType<PauseMenu>() is { IsOpen: true };

    bool Touched(InputState input)
    {
        bool moved = input.mousePosition != _pointer || (input.screenWidth, input.screenHeight) != _screen;
        _pointer = input.mousePosition;
        _screen = (input.screenWidth, input.screenHeight);
        if (moved || input.mouseScrollDelta != 0f || input.touchCount > 0 || input.anyDeviceButtonDown || input.gamepadChanged) return true;
        for (int b = 0; b < 3; b++) if (input.GetMouseButton(b)) return true;
        foreach (var k in Keys) if (input.GetKey(k)) return true;
        foreach (var b in PadButtons) if (input.GetGamepadButton(b)) return true;
        foreach (var a in PadAxes) if (MathF.Abs(input.GetGamepadAxis(a)) > StickDeadZone) return true;
        return false;
    }
}
