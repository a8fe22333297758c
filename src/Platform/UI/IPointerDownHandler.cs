/*
 * Receives the pointer's state at the moment it is pressed.
 */
namespace CardRunner.Platform;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
