namespace QuenmoorEngine;

/// <summary>A bonus a skill level grants while it is the current level.</summary>
public sealed class LevelUnlockBonus
{
    public BonusType bonus;
    public float bonus_value;
    public GroupData? target_group;
}
