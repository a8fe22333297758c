/*
 * Receives the pointer's state, including its delta, during a drag.
 */
namespace CardRunner.Platform;

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
