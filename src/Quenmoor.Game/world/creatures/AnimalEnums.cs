namespace QuenmoorEngine;

/// <summary>What a wild animal is doing. Saved and authored as its number.</summary>
public enum AnimalState
{
    Wander = 0,
    Alerted = 2,
    Escape = 4,
    Attack = 6,
    MoveTo = 10,
    Dead = 20,
}

/// <summary>How a wild animal reacts to threats; compared by value.</summary>
public enum AnimalBehavior
{
    None = 0,
    Escape = 5,
    PassiveEscape = 10,
    PassiveDefense = 15,
    Aggressive = 20,
    VeryAggressive = 25,
}

/// <summary>Where a wild animal wanders: around its home or around where it stands.</summary>
public enum WanderBehavior
{
    None = 0,
    WanderNear = 10,
    WanderFar = 20,
}
