/*
 * Names the kinds of bonus that timed effects and skill levels carry; renumbering a member changes
 * what existing saves mean.
 */
namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum BonusType
{
    None = 0,
    SpeedBoost = 5,
    AttackBoost = 7,
    ArmorBoost = 8,
    HealthUp = 10,
    HungerUp = 11,
    ThirstUp = 12,
    HappyUp = 13,
    EnergyUp = 14,
    HealthMax = 20,
    HungerMax = 21,
    ThirstMax = 22,
    HappyMax = 23,
    EnergyMax = 24,
    ColdResist = 30,
    Invulnerable = 40,
}
