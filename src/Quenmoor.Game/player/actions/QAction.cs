using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// Something the player can do with a world object, offered in its action menu. A shared asset: it keeps no
/// state of one use. The item-slot forms come with the item slots.
/// </summary>
public class QAction : DataAsset
{
    [DesignerField] public string title = "";

    public virtual void DoAction(PlayerCharacter character, Selectable select) { }

    public virtual bool CanDoAction(PlayerCharacter character, Selectable select) => true;

    public bool IsAuto() => this is AAction;
}
