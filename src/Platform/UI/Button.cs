namespace CardRunner.Platform;

/// <summary>A pressable control; clicks run <see cref="onClick"/> only while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public ButtonClickedEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>What a click does: runs the actions when the button can be used. Returns whether it ran them.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        World.UI.RaiseButtonPressed(this);
        onClick.Invoke();
        return true;
    }

    private protected override void OnCloned()
    {
        base.OnCloned();
        onClick = onClick.CopyPersistent<ButtonClickedEvent>();
    }
}
