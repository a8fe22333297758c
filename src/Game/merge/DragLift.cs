using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Draws a dragged item on a canvas above the board, so it passes over the later slots instead of under them;
/// the item's own picture is hidden meanwhile. Add it before the item's drag behaviour so it lets go first.
/// </summary>
public sealed class DragLift : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public Image? ghost;
    public Text? ghostLevel;
    public Token? token;

    bool _lifted;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (ghost == null || token?.tokenImage == null) return;
        _lifted = true;
        ghost.sprite = token.tokenImage.sprite;
        if (ghostLevel != null) ghostLevel.text = token.levelText?.text ?? "";
        Show(false);
        ghost.gameObject.SetActive(true);
        Follow();
    }

    public void OnEndDrag(PointerEventData eventData) => Drop();

    protected override void LateUpdate()
    {
        if (_lifted) Follow();
    }

    // A merge or a move hides the item before its drag ends.
    protected override void OnDisable() => Drop();

    void Drop()
    {
        if (!_lifted) return;
        _lifted = false;
        Show(true);
        if (ghost != null) ghost.gameObject.SetActive(false);
    }

    void Show(bool own)
    {
        if (token?.tokenImage != null) token.tokenImage.enabled = own;
        if (token?.levelText != null) token.levelText.enabled = own;
    }

    void Follow()
    {
        var layer = ghost!.rectTransform.canvas;
        if (layer == null) return;
        var rect = Canvas.RectTransformOf(gameObject).GetScreenRect();
        var centre = layer.ScreenToReference(rect.center) - layer.referenceResolution / 2f;
        float scale = layer.scaleFactor > 0f ? layer.scaleFactor : 1f;
        ghost.rectTransform.anchoredPosition = centre;
        ghost.rectTransform.sizeDelta = new Vector2(rect.width, rect.height) / scale;
        var group = gameObject.GetComponent<CanvasGroup>();
        ghost.color = new Color(1f, 1f, 1f, group?.alpha ?? 1f);
        if (ghostLevel != null) ghostLevel.color = new Color(1f, 1f, 1f, group?.alpha ?? 1f);
    }
}
