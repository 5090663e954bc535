namespace Quenmoor.Platform.UI;

/// <summary>Raises <see cref="onClick"/> on a left click while interactable.</summary>
public sealed class Button : UiControl, IPointerClickHandler
{
    public event Action? onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) Click();
    }

    /// <summary>Clicks it from code (key navigation, a ray from a world menu); nothing happens when not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick?.Invoke();
    }
}
