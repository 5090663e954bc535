using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Applies one item to another item or to a world object of the group <see cref="merge_target"/> (none: any).</summary>
public class MAction : QAction
{
    /// <summary>The item-only forms look this far for the nearest target; the use-range test is what limits the menu.</summary>
    public const float SearchRange = 999f;

    [DesignerField] public GroupData? merge_target;

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        var select = Selectable.GetNearestGroup(merge_target, character.GetPosition(), SearchRange);
        if (select != null) DoAction(character, slot, select);
    }

    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot)
    {
        var select = Selectable.GetNearestGroup(merge_target, character.GetPosition(), SearchRange);
        return select != null && select.IsInUseRange(character) && CanDoAction(character, slot, select);
    }

    public virtual void DoAction(PlayerCharacter character, ItemSlot slot, ItemSlot slot_other) { }

    public virtual void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select) { }

    public virtual bool CanDoAction(PlayerCharacter character, ItemSlot slot, ItemSlot slot_target)
    {
        var item = slot_target?.GetItem();
        return item != null && (merge_target == null || item.HasGroup(merge_target));
    }

    public virtual bool CanDoAction(PlayerCharacter character, ItemSlot slot, Selectable select) =>
        select != null && (merge_target == null || select.HasGroup(merge_target));
}
