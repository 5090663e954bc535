using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>An equipment slot of the equipment panel: its index is its equipment slot number.</summary>
public sealed class EquipSlotUI : ItemSlot
{
    [DesignerField] public EquipSlot equip_slot;

    protected override void OnStart()
    {
        base.OnStart();
        index = (int)equip_slot;
    }
}
