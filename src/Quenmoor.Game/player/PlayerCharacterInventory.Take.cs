using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Taking items from the world, gaining new ones, eating, dropping and building from a slot.
public sealed partial class PlayerCharacterInventory
{
    public const float TakeDuration = 0.4f;

    // ---- taking ------------------------------------------------------------------------------

    /// <summary>The timed pick-up of a dropped item the player used.</summary>
    public void TakeItem(Item? item)
    {
        if (!Alive(item)) return;
        TakeItem(GetTakeInventory(item!), item!);
    }

    /// <summary>The instant pick-up of an item that collects itself.</summary>
    public void AutoTakeItem(Item? item)
    {
        if (!Alive(item)) return;
        AutoTakeItem(GetTakeInventory(item!), item!);
    }

    // the bag only when the main inventory has no room, and never for a bag
    private InventoryData GetTakeInventory(Item item)
    {
        var main = InventoryData;
        var bag = BagData;
        if (bag != null && item.data != null && !main.CanTakeItem(item.data.id, item.quantity) && !item.data.IsBag()) return bag;
        return main;
    }

    public void TakeItem(InventoryData? inventory, Item? item)
    {
        if (!CanTake(inventory, item) || character == null || character.IsDoingAction()) return;
        character.FaceTorward(item!.Transform.Position);
        onTakeItem?.Invoke(item);
        character.TriggerAction(TakeDuration, () =>
        {
            if (CanTake(inventory, item)) CompleteTake(inventory!, item!);
        });
    }

    public void AutoTakeItem(InventoryData? inventory, Item? item)
    {
        if (character != null && character.IsDoingAction()) return;
        if (CanTake(inventory, item)) CompleteTake(inventory!, item!);
    }

    private static bool CanTake(InventoryData? inventory, Item? item) =>
        inventory != null && Alive(item) && item!.data != null && inventory.CanTakeItem(item.data.id, item.quantity);

    private void CompleteTake(InventoryData inventory, Item item)
    {
        var data = item.data!;
        var record = PlayerData.Get()?.GetDroppedItem(item.GetUID());
        float durability = record != null ? record.durability : data.durability;
        int slot = inventory.AddItem(data.id, item.quantity, durability, item.GetUID());
        // joins here: ItemTakeFX.DoTakeFX(item position, data, inventory.type, slot) flies the pick-up to its slot
        _ = slot;
        item.TakeItem();
    }

    // ---- gaining -----------------------------------------------------------------------------

    public void GainItem(ItemData? item, int quantity = 1) => GainItem(item, quantity, GetPosition());

    /// <summary>New items: into the main inventory, or into the worn bag when it already has a stack with room.</summary>
    public void GainItem(ItemData? item, int quantity, Vector3 source)
    {
        if (item == null) return;
        var main = InventoryData;
        var bag = BagData;
        var inventory = main;
        if (bag != null)
        {
            bool to_main = (main.CanTakeItem(item.id, quantity) && !bag.HasUnfilledSlot(item.id, quantity)) || item.IsBag();
            if (!to_main) inventory = bag;
        }
        GainItem(inventory, item, quantity, source);
    }

    public void GainItem(InventoryData? inventory, ItemData? item, int quantity = 1) => GainItem(inventory, item, quantity, GetPosition());

    /// <summary>What does not fit is dropped whole at the player's feet as one world item.</summary>
    public void GainItem(InventoryData? inventory, ItemData? item, int quantity, Vector3 source)
    {
        if (item == null || quantity <= 0) return;
        if (inventory == null || !inventory.CanTakeItem(item.id, quantity))
        {
            Item.Create(item, GetPosition(), quantity);
            return;
        }
        int slot;
        if (inventory.type == InventoryType.Equipment)
        {
            inventory.EquipItem(item.equip_slot, item.id, item.durability, UniqueID.GenerateUniqueID(11, 17));
            slot = (int)item.equip_slot;
        }
        else
        {
            slot = inventory.AddItem(item.id, quantity, item.durability, UniqueID.GenerateUniqueID(11, 17));
        }
        // joins here: ItemTakeFX.DoTakeFX(source, item, inventory.type, slot) flies the gain to its slot
        _ = (slot, source);
    }

    // ---- eating ------------------------------------------------------------------------------

    public void EatItem(int slot) => EatItem(InventoryData, slot);

    public void EatItem(InventoryData? inventory, int slot)
    {
        var entry = inventory?.GetItem(slot);
        var item = entry?.GetItem();
        if (inventory == null || entry == null || item == null || item.type != ItemType.Consumable || !inventory.IsItemIn(item.id, slot))
            return;

        bool used_up = true;
        if (item.durability_type == DurabilityType.UsageCount)
        {
            entry.durability -= 1f;
            used_up = entry.durability <= 0f;
        }
        if (used_up)
        {
            inventory.RemoveItemAt(slot, 1);
            // the units left are fresh: a spent durability would make the next tick remove the whole stack
            var rest = inventory.GetItem(slot);
            if (item.durability_type == DurabilityType.UsageCount && rest != null && rest.item_id == item.id)
                rest.durability = item.durability;
            var container = item.container_data;
            if (container != null)
                AddOrDrop(inventory, container, 1, container.durability, UniqueID.GenerateUniqueID(11, 17));
        }

        character?.StopSleep();
        AddAttribute(AttributeType.Health, item.eat_hp);
        AddAttribute(AttributeType.Hunger, item.eat_hunger);
        AddAttribute(AttributeType.Thirst, item.eat_thirst);
        AddAttribute(AttributeType.Happiness, item.eat_happiness);
        var data = character?.SaveData;
        if (data == null) return;
        foreach (var bonus in item.eat_bonus ?? Array.Empty<BonusEffectData>())
            if (bonus != null) data.AddTimedBonus(bonus.type, bonus.value, item.eat_bonus_duration);
    }

    private void AddAttribute(AttributeType type, float value)
    {
        if (value != 0f) GetComponent<PlayerCharacterAttribute>()?.AddAttribute(type, value);
    }

    // ---- dropping and building ---------------------------------------------------------------

    public void DropItem(int slot) => DropItem(InventoryData, slot);

    /// <summary>The whole stack becomes one world item keeping its durability and uid; an item that cannot lie in
    /// the world but can be built is built in place.</summary>
    public void DropItem(InventoryData? inventory, int slot)
    {
        var entry = inventory?.GetItem(slot);
        var item = entry?.GetItem();
        if (inventory == null || entry == null || item == null || entry.quantity <= 0) return;
        if (item.CanBeDropped())
        {
            // the stack leaves the slot only once it lies in the world, so a broken template loses nothing
            var dropped = Item.Create(item, GetPosition(), entry.quantity, entry.durability, entry.uid);
            if (dropped == null) return;
            inventory.RemoveItemAt(slot, entry.quantity);
            if (character != null) PlayerUI.Get(character.player_id)?.CancelSelection();
            onDropItem?.Invoke(dropped);
        }
        else if (item.CanBeBuilt())
        {
            BuildItem(inventory, slot);
        }
    }

    public void BuildItem(int slot) => BuildItem(InventoryData, slot);

    /// <summary>Builds one unit of the slot's item in front of the player, at no cost.</summary>
    public void BuildItem(InventoryData? inventory, int slot)
    {
        var entry = inventory?.GetItem(slot);
        var item = entry?.GetItem();
        if (inventory == null || entry == null || item == null) return;
        var facing = character != null ? character.GetFacing() : Transform.Forward;
        var pos = GetPosition();
        float durability = entry.durability;

        // the crafting component makes it at no cost, with the craft counter, experience and onCraft
        var craft = GetComponent<PlayerCharacterCraft>();
        if (item.construction_data != null)
        {
            inventory.RemoveItemAt(slot, 1);
            var built = craft != null ? craft.CraftConstruction(item.construction_data, false) : Construction.Create(item.construction_data, pos + facing * 1f);
            var record = built?.SaveData;
            if (item.HasDurability() && record != null) record.durability = durability;
            PlayBuildSound(built?.GetBuildable());
        }
        else if (item.plant_data != null)
        {
            inventory.RemoveItemAt(slot, 1);
            var plant = craft != null ? craft.CraftPlant(item.plant_data, 0, false) : Plant.Create(item.plant_data, pos + facing * 0.4f, 0);
            PlayBuildSound(plant?.GetComponent<Buildable>());
        }
        else if (item.character_data != null)
        {
            inventory.RemoveItemAt(slot, 1);
            var creature = craft != null ? craft.CraftCharacter(item.character_data, false) : Character.Create(item.character_data, pos + facing * 0.8f);
            PlayBuildSound(creature?.GetComponent<Buildable>());
        }
        if (character != null) PlayerUI.Get(character.player_id)?.CancelSelection();
    }

    private static void PlayBuildSound(Buildable? buildable)
    {
        if (buildable == null) return;
        TheAudio.SFX("craft", buildable.build_audio, 0.8f);
    }
}
