using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Brings up another screen the moment this one appears, once per stage (the card pack bar over a stage's
/// result): the bar comes first, so a quick Continue cannot skip it, and a result shown again does not fill it twice.
/// </summary>
public class ShowOncePerStage : Behaviour
{
    public GameObject? target;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (target == null || gm == null || gm.packProgressShown) return;
        gm.packProgressShown = true;
        target.SetActive(true);
    }
}
