namespace QuenmoorEngine;

/// <summary>Who may attack an object. Saved and authored as its number.</summary>
public enum AttackGroup
{
    Neutral = 0,
    Ally = 10,
    Enemy = 20,
    /// <summary>Immune to every attack.</summary>
    CantAttack = 50,
}
