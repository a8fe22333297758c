/*
 * Receives the pointer's state, including clickCount, when a click is made.
 */
namespace CardRunner.Platform;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
