using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>One bonus of an item, a meal or an aura; an unset target means a general bonus.</summary>
public sealed class BonusEffectData : DataAsset
{
    public string effect_id = "";
    public BonusType type;
    public GroupData? target;
    public float value;
}
