namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum DurabilityType
{
    None = 0,
    UsageCount = 5,
    UsageTime = 8,
    Spoilage = 10,
}
