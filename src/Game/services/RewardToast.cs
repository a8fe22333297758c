using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// A short note of what an ad's reward granted ("Level 2 card added"), shown on the next screen. It lives
/// with the ad manager, across scene loads, so a reward that reloads the scene is still confirmed; it catches
/// no touches and counts real time.
/// </summary>
public class RewardToast : Behaviour
{
    public GameObject? panel;
    public Text? label;
    public float seconds = 2.6f;

    float _left;

    /// <summary>The text on screen, or "" when no toast shows.</summary>
    public string Shown => panel != null && panel.activeSelf && label != null ? label.text : "";

    public void Show(string text)
    {
        if (panel == null || label == null) return;
        label.text = text;
        _left = seconds;
        panel.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        panel.SetActive(true);
        Log.Info("Toast: " + text);
    }

    protected override void Update()
    {
        if (panel == null || !panel.activeSelf) return;
        float dt = Time.unscaledDeltaTime;
        // The reward may come while the ad is still up: the note waits for the player to see the game again.
        if (!CardRunner.Platform.Ads.AdNetwork.IsShowing(World)) _left -= dt;
        float s = panel.transform.localScale.X + (1f - panel.transform.localScale.X) * (1f - MathF.Exp(-14f * dt));
        panel.transform.localScale = new Vector3(s, s, 1f);
        if (_left <= 0f) panel.SetActive(false);
    }

    /// <summary>The toast of the running ad manager, if there is one.</summary>
    public static RewardToast? Of(ADMob? ads) => ads?.GetComponent<RewardToast>();

    /// <summary>"Level 2 card added", "3 cards added" and the like: a card's level as the player reads it.</summary>
    public static string CardsAdded(IReadOnlyList<int> levels) => levels.Count switch
    {
        0 => "",
        1 => $"Level {levels[0]} card added",
        _ => $"Level {string.Join(" and ", levels)} cards added",
    };
}
