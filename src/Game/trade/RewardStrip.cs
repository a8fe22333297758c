using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Centres a short row of reward pictures; a row wider than the strip starts at its left edge and scrolls. The row
/// is centred by its padding, so it still covers the strip and the list does not pull it back to the left.
/// </summary>
public class RewardStrip : Behaviour
{
    public RectTransform? content;
    public RectTransform? viewport;
    int _laidOut = -1;
    int _baseLeft = -1, _baseRight;

    protected override void LateUpdate()
    {
        if (content == null || viewport == null) return;
        int count = content.transform.childCount;
        if (count == _laidOut) return;
        _laidOut = count;
        var row = content.GetComponent<HorizontalLayoutGroup>();
        var fitter = content.GetComponent<ContentSizeFitter>();
        if (row != null)
        {
            if (_baseLeft < 0) (_baseLeft, _baseRight) = (row.padding.left, row.padding.right);
            row.padding.left = _baseLeft;
            row.padding.right = _baseRight;
            fitter?.Fit();
            int half = (int)MathF.Max(0f, (viewport.rect.width - content.rect.width) / 2f);
            row.padding.left += half;
            row.padding.right += half;
        }
        fitter?.Fit();
        content.anchoredPosition = new System.Numerics.Vector2(0f, content.anchoredPosition.Y);
    }
}
