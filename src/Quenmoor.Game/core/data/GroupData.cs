using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>A tag: craft-menu category, tool kind, target of actions and bonuses. Compared by identity.</summary>
public sealed class GroupData : DataAsset
{
    public string group_id = "";
    public string title = "";
    /// <summary>Key of the sprite shown beside the title.</summary>
    public Sprite? icon;
}
