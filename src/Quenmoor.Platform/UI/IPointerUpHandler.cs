namespace Quenmoor.Platform.UI;

/// <summary>The button pressed on this object went up, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
