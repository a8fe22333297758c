using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// While a grade rise waits to be seen, says how to see it: the new portrait comes with the next press of
/// a grade button, and without this note the player would not know why the picture has not changed.
/// </summary>
public sealed class PortraitHint : Behaviour
{
    public GameObject? note;

    protected override void LateUpdate()
    {
        if (note == null) return;
        bool pending = FavorabilityManager.Instance is { newGradeUnlocked: true };
        if (note.activeSelf != pending) note.SetActive(pending);
    }
}
