namespace QuenmoorEngine;

/// <summary>Equips an item from its slot, or takes it off when offered on an equipment slot.</summary>
public sealed class ActionEquip : QAction
{
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) => slot.GetItem()?.type == ItemType.Equipment;

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        var inventory = character.GetComponent<PlayerCharacterInventory>();
        var inv = slot.GetInventory();
        if (inventory == null || slot.GetItem()?.type != ItemType.Equipment) return;
        if (inv?.type == InventoryType.Equipment && slot is EquipSlotUI equip) inventory.UnequipItem(equip.equip_slot);
        else inventory.EquipItem(inv, slot.index);
    }
}
