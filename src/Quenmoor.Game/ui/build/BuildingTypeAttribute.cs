namespace QuenmoorEngine;

/// <summary>Marks a field as a building type for editing tools; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BuildingTypeAttribute : Attribute
{
}
