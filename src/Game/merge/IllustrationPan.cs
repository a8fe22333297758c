using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Lets the player slide an opened illustration around; opening one puts it back in the middle.</summary>
public sealed class IllustrationPan : Behaviour, IDragHandler
{
    public void OnDrag(PointerEventData eventData)
    {
        var rt = Canvas.RectTransformOf(gameObject);
        var canvas = gameObject.GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        rt.anchoredPosition += eventData.delta / scale;
    }
}
