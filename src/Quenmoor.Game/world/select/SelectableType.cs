namespace QuenmoorEngine;

/// <summary>How a selectable is reached. Saved and authored as its number.</summary>
public enum SelectableType
{
    /// <summary>At the object's position.</summary>
    Interact = 0,
    /// <summary>At the nearest point of its colliders' bounds.</summary>
    InteractBound = 5,
    /// <summary>Where it was clicked; else as InteractBound.</summary>
    InteractSurface = 10,
    CantInteract = 20,
    CantSelect = 30,
}
