namespace Quenmoor.Platform.UI;

/// <summary>A button went down over this object (the nearest handler up the parents gets it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
