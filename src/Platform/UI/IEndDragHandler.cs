/*
 * Receives the pointer's state at the moment a drag ends.
 */
namespace CardRunner.Platform;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
