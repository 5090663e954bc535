/*
 * Keeps an on/off state and mirrors it in a graphic's alpha. Clicks and both setters go through
 * Set, which stores the state and updates the graphic before raising the event; Refresh only
 * updates the graphic.
 */
using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.UI;

/// <summary>An on/off switch flipped by a left click; <see cref="graphic"/> (the check mark) shows only while on.</summary>
public sealed class Toggle : UiControl, IPointerClickHandler
{
    [DesignerField] public Graphic? graphic;

    private bool on;

    public event Action<bool>? onValueChanged;

    [DesignerField] public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool v) => Set(v, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) isOn = !isOn;
    }

    private void Set(bool v, bool notify)
    {
        bool changed = on != v;
        on = v;
        ShowGraphic();
        // Raised only on a real change, so a handler writing the same value back does not loop.
        if (notify && changed) onValueChanged?.Invoke(on);
    }

    private void ShowGraphic()
    {
        // A partial alpha set on the tint elsewhere is overwritten with 1 or 0.
        if (graphic != null && !graphic.IsDestroyed) graphic.Tint = graphic.Tint.WithAlpha(on ? 1f : 0f);
    }

    internal override void Refresh()
    {
        base.Refresh();
        ShowGraphic();
    }
}
