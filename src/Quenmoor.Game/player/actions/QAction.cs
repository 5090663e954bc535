using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// Something the player can do with a world object or an inventory item, offered in an action menu. A shared
/// asset: it keeps no state of one use; a timed action carries what it needs in its completion callback.
/// </summary>
public class QAction : DataAsset
{
    [DesignerField] public string title = "";

    public virtual void DoAction(PlayerCharacter character, Selectable select) { }

    public virtual void DoAction(PlayerCharacter character, ItemSlot slot) { }

    public virtual bool CanDoAction(PlayerCharacter character, Selectable select) => true;

    public virtual bool CanDoAction(PlayerCharacter character, ItemSlot slot) => true;

    public bool IsAuto() => this is AAction;

    public bool IsMerge() => this is MAction;

    public static bool IsAuto(QAction? action) => action is AAction;
    public static bool IsMerge(QAction? action) => action is MAction;
}
