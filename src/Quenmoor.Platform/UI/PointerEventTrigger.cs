namespace Quenmoor.Platform.UI;

/// <summary>
/// Pointer events of its object as C# events, for components that wire their handlers at run time
/// (a slot's press and release, a camera-hold area). It handles every kind, so presses, clicks and drags
/// stop bubbling at its object.
/// </summary>
public sealed class PointerEventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? onPointerEnter;
    public event Action<PointerEventData>? onPointerExit;
    public event Action<PointerEventData>? onPointerDown;
    public event Action<PointerEventData>? onPointerUp;
    public event Action<PointerEventData>? onPointerClick;
    public event Action<PointerEventData>? onBeginDrag;
    public event Action<PointerEventData>? onDrag;
    public event Action<PointerEventData>? onEndDrag;

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter?.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => onPointerExit?.Invoke(eventData);
    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => onPointerClick?.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);
}
