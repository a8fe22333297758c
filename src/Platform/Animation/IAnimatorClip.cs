namespace CardRunner.Platform;

/// <summary>
/// What one animator bool does to an object, written in code. The animator calls <see cref="Bind"/> once
/// (remember the rest pose), <see cref="Changed"/> when the bool flips, <see cref="Sample"/> every frame
/// while it is enabled, and <see cref="Rest"/> on rebind.
/// </summary>
public interface IAnimatorClip
{
    void Bind(Animator animator);
    void Changed(Animator animator, bool value);
    void Sample(Animator animator, bool value, float secondsSinceChange, float deltaTime);
    void Rest(Animator animator);
    /// <summary>A fresh copy for a cloned animator (state not shared).</summary>
    IAnimatorClip Clone();
}
