namespace Quenmoor.Platform.UI;

/// <summary>Pressed and released over the same nearest click handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
