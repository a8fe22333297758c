namespace CardRunner.Platform;

/// <summary>Something drawn in a UI rectangle. One graphic per object; it also decides whether the element catches pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>When false the pointer passes through to what lies under.</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => Canvas.RectTransformOf(gameObject);
    public Canvas? canvas => Canvas.RootOf(gameObject);

    protected internal override void Awake() => _ = rectTransform;
}
