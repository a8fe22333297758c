using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>A board widget that follows the finger while dragged and goes back to where it was when let go.</summary>
public class DraggableUI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Vector2 originalPosition;
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    public Canvas? canvas;

    protected override void Awake()
    {
        rectTransform = Canvas.RectTransformOf(gameObject);
        canvasGroup = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        canvas = gameObject.GetComponentInParent<Canvas>();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        originalPosition = rectTransform!.anchoredPosition;
        // Let the pointer see what lies under the dragged widget.
        canvasGroup!.blocksRaycasts = false;
        canvasGroup.alpha = 0.6f;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        rectTransform!.anchoredPosition += eventData.delta / scale;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        canvasGroup!.blocksRaycasts = true;
        canvasGroup.alpha = 1f;
        rectTransform!.anchoredPosition = originalPosition;
    }
}
