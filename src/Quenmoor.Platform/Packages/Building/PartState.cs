namespace Quenmoor.Platform.Packages;

/// <summary>A building part is a template, a preview that follows the pointer, or a part placed in the world.</summary>
public enum PartState
{
    None,
    Preview,
    Placed,
}
