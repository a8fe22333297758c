using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Centres a short row of reward pictures; a row wider than the strip starts at its left edge and scrolls.</summary>
public class RewardStrip : Behaviour
{
    public RectTransform? content;
    public RectTransform? viewport;
    int _laidOut = -1;

    protected override void LateUpdate()
    {
        if (content == null || viewport == null) return;
        int count = content.transform.childCount;
        if (count == _laidOut) return;
        _laidOut = count;
        content.GetComponent<ContentSizeFitter>()?.Fit();
        float gap = viewport.rect.width - content.rect.width;
        content.anchoredPosition = new Vector2(gap > 0 ? gap / 2f : 0f, content.anchoredPosition.Y);
    }
}
