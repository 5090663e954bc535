namespace Quenmoor.Platform.Packages;

/// <summary>What the building placer is doing: nothing, placing a new part, editing placed parts, or removing them.</summary>
public enum PlacementMode
{
    None,
    Placement,
    Edit,
    Destroy,
}
