/*
 * Holds the craft group that the category bar puts in it through SetSlot, draws its icon and
 * lights the highlight image each frame from the slot's selection state.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>One category of the crafting menu's bar: a craft group with its icon, highlighted while selected.</summary>
public sealed class CategorySlot : UISlot
{
    [DesignerField] public GroupData? group;
    [DesignerField] public Image? icon;
    [DesignerField] public Image? highlight;

    private bool warned_icon;

    protected override void OnStart()
    {
        base.OnStart();
        if (group != null && group.icon != null && icon != null) icon.sprite = group.icon;
        if (highlight != null) highlight.Enabled = false;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Mouse selection and key navigation share one highlight: either flag lights it, and it
        // goes out when both are false.
        bool on = selected || key_hover;
        if (highlight != null && highlight.Enabled != on) highlight.Enabled = on;
    }

    public void SetSlot(GroupData group)
    {
        this.group = group;
        if (icon != null)
        {
            icon.sprite = group.icon;
            icon.Enabled = group.icon != null;
        }
        // The flag limits the warning to one per slot, since the bar calls SetSlot again at each
        // refill. The slot is still shown, with its icon image disabled.
        if (group.icon == null && !warned_icon)
        {
            warned_icon = true;
            Log.Warning("Craft category " + group.group_id + " has no icon");
        }
        Show();
    }
}
