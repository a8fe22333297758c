namespace CardRunner.Platform;

/// <summary>
/// Marks a behaviour of a screen above the game (a full-screen ad, a system dialog) whose Start, Update and LateUpdate
/// go on while the world is held; it must run on the frame's real duration, not on game time.
/// </summary>
public interface IRunsWhileHeld
{
}
