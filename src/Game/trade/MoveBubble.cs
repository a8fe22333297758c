using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// A speech bubble that names a trader's move ("Deny", "Nego", "Deal") for a moment, so a press of the
/// little table button reads as a move. Real time: it shows the same while an ad holds the game's time.
/// </summary>
public class MoveBubble : Behaviour
{
    public Text? label;
    public float seconds = 1.6f;

    float _left;

    public static Color ColorOf(string move) => move switch
    {
        "Deny" => Color.Hex("#E0433A"),
        "Nego" => Color.Hex("#EE8A12"),
        "Deal" => Color.Hex("#2EAA4F"),
        _ => Color.Hex("#2A1E3C"),
    };

    public string Shown => gameObject.activeSelf && label != null ? label.text : "";

    public void Show(string move)
    {
        if (label != null)
        {
            label.text = move;
            label.color = ColorOf(move);
        }
        _left = seconds;
        transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        _left -= Time.unscaledDeltaTime;
        // A quick pop, then it holds still until it goes.
        float s = transform.localScale.X + (1f - transform.localScale.X) * (1f - MathF.Exp(-18f * Time.unscaledDeltaTime));
        transform.localScale = new Vector3(s, s, 1f);
        if (_left <= 0f) gameObject.SetActive(false);
    }
}
