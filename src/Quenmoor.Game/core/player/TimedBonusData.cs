namespace QuenmoorEngine;

/// <summary>A running bonus; time counts down in game hours.</summary>
public sealed class TimedBonusData
{
    public BonusType bonus;
    public float time;
    public float value;
}
