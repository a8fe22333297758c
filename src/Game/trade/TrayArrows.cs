using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The "&lt;" and "&gt;" at the ends of an offer tray: each shows while there are cards past that end, so the tray
/// says it scrolls, and a press (a tap, Enter or A) moves it most of a tray's width that way.
/// </summary>
public class TrayArrows : Behaviour
{
    public ScrollRect? list;
    public GameObject? left;
    public GameObject? right;
    /// <summary>Share of the visible width one press moves.</summary>
    public const float Page = 0.8f;
    /// <summary>Reference units past an end that hold no card: the tray's padding, with some to spare.</summary>
    public const float Margin = 40f;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (list == null) return;
        var (l, r) = list.Overhang();
        // The tray's own margin past its last card is no card out of sight.
        float margin = Margin * (list.viewport?.PixelScale().X ?? 1f);
        Show(left, l > margin);
        Show(right, r > margin);
    }

    static void Show(GameObject? arrow, bool on)
    {
        if (arrow != null && arrow.activeSelf != on) arrow.SetActive(on);
    }

    public void ScrollLeft() => Scroll(1f);
    public void ScrollRight() => Scroll(-1f);

    void Scroll(float sign)
    {
        if (list?.viewport == null) return;
        list.ScrollBy(new Vector2(sign * list.viewport.rect.width * Page, 0f));
        Refresh();
    }
}
