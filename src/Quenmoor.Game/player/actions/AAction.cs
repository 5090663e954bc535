namespace QuenmoorEngine;

/// <summary>An action that runs at once, without a menu, when its object is used.</summary>
public class AAction : QAction
{
    public override void DoAction(PlayerCharacter character, Selectable select) { }

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => true;
}
