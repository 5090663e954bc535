using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>A tag: craft-menu category, tool kind, target of actions and bonuses. Compared by identity.</summary>
public sealed class GroupData : DataAsset
{
    [DesignerField] public string group_id = "";
    [DesignerField] public string title = "";
    /// <summary>Key of the sprite shown beside the title.</summary>
    [DesignerField] public Sprite? icon;
}
