/*
 * Receives the pointer's state at the moment a drag begins.
 */
namespace CardRunner.Platform;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
