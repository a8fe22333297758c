namespace CardRunner.Platform;

/// <summary>Base of the controls: an interactable flag and a tint on the target graphic for pressed and disabled.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the state; the graphic on the same object when left unset.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    internal bool isPressed;

    public RectTransform rectTransform => Canvas.RectTransformOf(gameObject);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable itself, enabled and active, and no canvas group above turns interaction off.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>Tint for the target graphic now.</summary>
    public Color CurrentTint => !IsInteractable() ? colors.disabledColor : isPressed ? colors.pressedColor : colors.normalColor;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected internal override void OnDisable() => isPressed = false;
}
