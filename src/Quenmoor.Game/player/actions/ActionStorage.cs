namespace QuenmoorEngine;

/// <summary>Opens the chest's storage panel when the chest is used.</summary>
public sealed class ActionStorage : AAction
{
    public override bool CanDoAction(PlayerCharacter character, Selectable select) => select != null && select.GetComponent<Storage>() != null;

    public override void DoAction(PlayerCharacter character, Selectable select) => select.GetComponent<Storage>()?.OpenStorage(character);
}
