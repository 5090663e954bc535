namespace QuenmoorEngine;

/// <summary>An action that runs at once, without a menu, when its object is tapped or its item is used.</summary>
public class AAction : QAction
{
    public override void DoAction(PlayerCharacter character, Selectable select) { }

    public override void DoAction(PlayerCharacter character, ItemSlot slot) { }

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => true;

    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) => true;

    /// <summary>Called when an inventory slot holding an item with this action is selected.</summary>
    public virtual void DoSelectAction(PlayerCharacter character, ItemSlot slot) { }
}
