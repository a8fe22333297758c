/*
 * Receives the pointer's state at the moment it is released.
 */
namespace CardRunner.Platform;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
