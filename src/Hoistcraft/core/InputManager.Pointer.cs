/*
 * Passes each UI pointer notification to the matching Handle method of InputManager, which decides
 * whether it counts; a drag hands over only its movement, and a release hands over nothing.
 */
using Hoistcraft.Engine.UI;

namespace Hoistcraft;

// The input surface's pointer notifications from the UI event system.
public sealed partial class InputManager : IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnPointerDown(PointerEventData e) => HandlePointerDown(e.Position, e.PressPosition);
    public void OnPointerUp(PointerEventData e) => HandlePointerUp();
    public void OnBeginDrag(PointerEventData e) => HandleBeginDrag(e.Position);
    public void OnDrag(PointerEventData e) => HandleDrag(e.Delta);
    public void OnEndDrag(PointerEventData e) => HandleEndDrag(e.Position);
}
