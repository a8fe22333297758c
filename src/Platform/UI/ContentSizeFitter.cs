namespace CardRunner.Platform;

/// <summary>Sizes its rectangle to the layout group (or text) on the same object, so a scrolling list's content grows with its rows.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, PreferredSize }

    public FitMode horizontalFit;
    public FitMode verticalFit = FitMode.PreferredSize;

    public void Fit()
    {
        var rt = Canvas.RectTransformOf(gameObject);
        System.Numerics.Vector2? size = null;
        var group = GetComponent<LayoutGroup>();
        if (group != null && group.isActiveAndEnabled) size = group.preferredSize;
        else if (GetComponent<Text>() is { } t) size = t.preferredSize;
        if (size == null) return;
        if (horizontalFit == FitMode.PreferredSize && Math.Abs(rt.rect.width - size.Value.X) > 1e-3f)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.Value.X);
        if (verticalFit == FitMode.PreferredSize && Math.Abs(rt.rect.height - size.Value.Y) > 1e-3f)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Value.Y);
    }
}
