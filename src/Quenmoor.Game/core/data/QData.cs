using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Base of the game's own data assets; loot entries use it directly.</summary>
public abstract class QData : DataAsset
{
}
