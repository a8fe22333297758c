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
    /// <summary>A second line under the move, saying what the move asks of the other side; optional.</summary>
    public Text? detail;
    /// <summary>The second line of each move that has one.</summary>
    public Dictionary<string, string> details = new();
    public float seconds = 1.6f;
    /// <summary>The bubble's size for a move alone and for a move with its line.</summary>
    public Vector2 size = new(300, 130), sizeWithDetail = new(440, 200);

    float _left;

    public static Color ColorOf(string move) => move switch
    {
        "Deny" => Color.Hex("#E0433A"),
        "Nego" => Color.Hex("#EE8A12"),
        "Deal" => Color.Hex("#2EAA4F"),
        _ => Color.Hex("#2A1E3C"),
    };

    public string Shown => gameObject.activeSelf && label != null ? label.text : "";

    public string ShownDetail => gameObject.activeSelf && detail != null && detail.gameObject.activeInHierarchy ? detail.text : "";

    public void Show(string move)
    {
        if (label != null)
        {
            label.text = move;
            label.color = ColorOf(move);
        }
        if (detail != null)
        {
            bool has = details.TryGetValue(move, out var line);
            detail.text = has ? line! : "";
            detail.gameObject.SetActive(has);
            // The move moves up to make room for its line.
            Canvas.RectTransformOf(gameObject).sizeDelta = has ? sizeWithDetail : size;
            if (label != null) label.rectTransform.offsetMin = new Vector2(0f, has ? detail.rectTransform.sizeDelta.Y + 10f : 0f);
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
