/*
 * Copies the game manager's gem count into a label in LateUpdate, rewriting the text only when the
 * number has changed.
 */
using System.Globalization;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Shows the saved gem currency.</summary>
public class GemCounter : Behaviour
{
    public Text? label;
    /// <summary>
    /// Starts away from 0, so a first count of 0 is still written.
    /// </summary>
    int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (label == null || gm == null || gm.gems == _shown) return;
        _shown = gm.gems;
        label.text = _shown.ToString(CultureInfo.InvariantCulture);
    }
}
