using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Waters a plant with an equipped watering tool; the tool wears (or is used up) at once.</summary>
public sealed class ActionWaterPlant : AAction
{
    public const float Duration = 1f;

    /// <summary>The group of the watering tool the equipment must hold.</summary>
    [DesignerField] public GroupData? required_item;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        select.GetComponent<Plant>() != null && (character.GetComponent<PlayerCharacterInventory>()?.EquipData.CountItemInGroup(required_item) ?? 0) > 0;

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        var inventory = character.GetComponent<PlayerCharacterInventory>();
        var plant = select.GetComponent<Plant>();
        var entry = inventory?.EquipData.GetFirstItemInGroup(required_item);
        var tool = entry?.GetItem();
        if (inventory == null || plant == null || entry == null || tool == null) return;
        if (tool.durability_type == DurabilityType.UsageCount) entry.durability -= 1f;
        else inventory.RemoveEquipItem(tool.equip_slot);
        plant.Water();
        character.TriggerAnim("Water", plant.Transform.Position, Duration);
        character.TriggerProgressAction(Duration);
    }
}
