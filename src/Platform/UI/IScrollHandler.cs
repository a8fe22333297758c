/*
 * Receives wheel movement, carried in the event's scrollDelta as notches.
 */
namespace CardRunner.Platform;

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
