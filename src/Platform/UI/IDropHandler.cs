/*
 * Receives the pointer's state when something is dropped on the element.
 */
namespace CardRunner.Platform;

public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
