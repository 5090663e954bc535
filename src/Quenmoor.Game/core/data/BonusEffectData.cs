using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>One bonus of an item, a meal or an aura; an unset target means a general bonus.</summary>
public sealed class BonusEffectData : DataAsset
{
    [DesignerField] public string effect_id = "";
    [DesignerField] public BonusType type;
    [DesignerField] public GroupData? target;
    [DesignerField] public float value;

    /// <summary>The bonus kind that speeds up an attribute's regeneration.</summary>
    public static BonusType GetAttributeBonusType(AttributeType attribute) => attribute switch
    {
        AttributeType.Health => BonusType.HealthUp,
        AttributeType.Energy => BonusType.EnergyUp,
        AttributeType.Happiness => BonusType.HappyUp,
        AttributeType.Hunger => BonusType.HungerUp,
        AttributeType.Thirst => BonusType.ThirstUp,
        AttributeType.Heat => BonusType.ColdResist,
        _ => BonusType.None,
    };

    /// <summary>The bonus kind that raises an attribute's maximum.</summary>
    public static BonusType GetAttributeMaxBonusType(AttributeType attribute) => attribute switch
    {
        AttributeType.Health => BonusType.HealthMax,
        AttributeType.Energy => BonusType.EnergyMax,
        AttributeType.Happiness => BonusType.HappyMax,
        AttributeType.Hunger => BonusType.HungerMax,
        AttributeType.Thirst => BonusType.ThirstMax,
        _ => BonusType.None,
    };
}
