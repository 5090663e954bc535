/*
 * Runs a loaded PlayerData through its character, inventory and record operations and throws the
 * results away, so the only outcome is whether something throws. Exercise takes the characters
 * first, then the inventories, then moves items between two inventories of player 0. WalkRecords
 * comes last and hands each world record to Place. The calls in Exercise change the data they are
 * given, so a caller that wants to compare or save it must do so beforehand.
 */
using System.Numerics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

/// <summary>Uses a loaded save the way the game does: every per-player and inventory operation, and a walk over
/// the records as the world's re-creation reads them. Any throw here is a save the game cannot run on.</summary>
internal static class SaveUse
{
    /// <summary>
    /// Taken from the enum itself, so a newly added bonus type is exercised without a change here.
    /// </summary>
    private static readonly BonusType[] Bonuses = Enum.GetValues<BonusType>();

    public static void Exercise(PlayerData data)
    {
        foreach (var player in data.player_characters.Values.ToArray())
        {
            foreach (var bonus in Bonuses)
            {
                player.GetLevelBonusValue(bonus, null);
                player.GetTotalTimedBonus(bonus);
            }
            player.AddTimedBonus(BonusType.SpeedBoost, 1f, 3f);
            player.RemoveTimedBonus(BonusType.AttackBoost);
            // The copy of the keys matters because adding a key to a dictionary while it is
            // enumerated throws, which would look like a broken save.
            foreach (var skill in player.levels.Keys.ToArray())
            {
                player.GainXP(skill, 5);
                player.GainLevel(skill);
                player.GetLevel(skill);
            }
            player.SetLevel("woodcutting", 2);
            player.AddAttributeValue(AttributeType.Health, 1f, 100f);
            player.GetAttributeValue(AttributeType.Hunger);
            player.AddCraftCount("axe");
            // The -1 asks for a decrease, whether or not the save has counted a wolf.
            player.AddKillCount("wolf", -1);
            player.GetCraftCount("axe");
            player.UnlockID("campfire");
            player.IsIDUnlocked("campfire");
            // Reading Length makes a null id throw here. The loop runs over the live collection,
            // so AddPet and RemovePet have to wait until it ends.
            foreach (var pet in player.pets.Values) _ = (pet.pet_id.Length, pet.uid.Length, CharacterData.Get(pet.pet_id));
            player.AddPet("pet2", "dog");
            player.RemovePet("pet1");
            // The cast runs the conversion from the saved form of the position.
            _ = (Vector3)player.position;
        }
        // Asked for outside the loop, so it runs even when the save holds no characters.
        data.GetPlayerCharacter(0);

        foreach (var inventory in data.inventories.Values.ToArray())
        {
            // A copy again, because the body changes entries of the inventory it walks.
            foreach (var (slot, entry) in inventory.items.ToArray())
            {
                _ = (entry.item_id.Length, entry.uid.Length, inventory.GetItemData(slot));
                inventory.AddItemDurability(slot, -1f);
            }
            inventory.CountItem("wood");
            inventory.HasItemInGroup(null);
            inventory.GetFirstItemInGroup(null);
            inventory.CanTakeItem("wood", 1);
            inventory.HasUnfilledSlot("wood", 1);
            inventory.GetFirstEmptySlot();
            inventory.AddItem("wood", 2, 0f, "use1");
            inventory.RemoveItem("berry", 1);
            inventory.SwapItemSlots(0, 3);
            inventory.UpdateAllDurability(1f);
            inventory.GetEquippedWeapon();
            inventory.GetEquippedWeaponSlot();
            // Equipping before unequipping gives UnequipItem an axe to take out of the same slot,
            // even if the save had nothing in hand.
            inventory.EquipItem(EquipSlot.Hand, "axe", 10f, "axe2");
            inventory.UnequipItem(EquipSlot.Hand);
        }
        var main = data.GetInventory(InventoryType.Inventory, 0);
        var equip = data.GetEquipInventory(InventoryType.Equipment, 0);
        // Slots are plain integers, so the numeric value of EquipSlot.Hand serves as the slot
        // index in the equipment inventory.
        data.SwapInventoryItems(main, 0, equip, (int)EquipSlot.Hand);
        data.CombineInventoryItems(main, 3, main, 0);

        WalkRecords(data);
    }

    // The world's re-creation reads these records; until it exists the walk reads them as it will.
    private static void WalkRecords(PlayerData data)
    {
        // These loops enumerate the live collections without a copy, so whatever they call must
        // only read. Each definition lookup runs as an argument, before Place, and may yield null.
        // Dropped items pass no rotation of their own, hence the default.
        foreach (var r in data.dropped_items.Values) Place(data, r.uid, r.scene, r.pos, default, ItemData.Get(r.item_id));
        foreach (var r in data.built_constructions.Values) Place(data, r.uid, r.scene, r.pos, r.rot, ConstructionData.Get(r.construction_id));
        foreach (var r in data.sowed_plants.Values) Place(data, r.uid, r.scene, r.pos, r.rot, PlantData.Get(r.plant_id));
        foreach (var r in data.trained_characters.Values) Place(data, r.uid, r.scene, r.pos, r.rot, CharacterData.Get(r.character_id));
        foreach (var r in data.spawned_objects.Values) Place(data, r.uid, r.scene, r.pos, r.rot, SpawnData.Get(r.id));
        foreach (var r in data.scene_objects.Values) Place(data, r.uid, r.scene, r.pos, r.rot, null);
        // The data_id goes in as it is, without a catalogue lookup.
        foreach (var r in data.world_regrowth.Values) Place(data, r.uid, r.scene, r.pos, r.rot, r.data_id);
        // The lookups take the key of the dictionary, the child, and not group.uid.
        foreach (var (child, group) in data.unique_groups)
        {
            Place(data, group.uid, group.scene, group.pos, group.rot, data.GetGroup(child));
            data.HasGroup(child);
        }
        foreach (var key in data.unique_strings.Keys) _ = data.GetCustomString(key).Length;
        foreach (var key in data.removed_objects.Keys) data.IsObjectRemoved(key);
        foreach (var key in data.hidden_objects.Keys) data.IsObjectHidden(key);
        data.GetTotalTime();
        data.IsNewGame();
    }

    private static void Place(PlayerData data, string uid, string scene, Vector3Data pos, QuaternionData rot, object? definition)
    {
        // Building the tuple is the check: a null uid or scene throws on Length, and both casts
        // run their conversions.
        _ = (uid.Length, scene.Length, (Vector3)pos, (Quaternion)rot, definition);
        data.IsObjectRemoved(uid);
        data.IsObjectHidden(uid);
    }
}
