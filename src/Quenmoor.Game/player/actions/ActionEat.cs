/*
 * Offered only for slots that hold a consumable; eating itself is left to the character's
 * PlayerCharacterInventory.
 */
namespace QuenmoorEngine;

/// <summary>Eats one of a consumable from its inventory slot.</summary>
public sealed class ActionEat : QAction
{
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) => slot.GetItem()?.type == ItemType.Consumable;

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        // Tested again, so a direct call on another slot does nothing.
        if (slot.GetItem()?.type != ItemType.Consumable) return;
        character.GetComponent<PlayerCharacterInventory>()?.EatItem(slot.GetInventory(), slot.index);
    }
}
