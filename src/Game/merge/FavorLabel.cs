using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Writes the favour of the character on screen over the bar, e.g. "23 / 160".</summary>
public sealed class FavorLabel : Behaviour
{
    public Text? label;

    protected override void LateUpdate()
    {
        var fm = FavorabilityManager.Instance;
        if (label == null || fm?.currentChar == null) return;
        label.text = $"{fm.GetFavor():0} / {fm.currentChar.maxFavor:0}";
    }
}
