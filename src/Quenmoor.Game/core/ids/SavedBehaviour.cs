using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// A behaviour whose saved state is keyed by the uid of its object's <see cref="UniqueID"/>; an object without one
/// has the empty uid and saves nothing.
/// </summary>
public abstract class SavedBehaviour : Behaviour
{
    private UniqueID? uid_component;

    /// <summary>The object's own uid component, found on first use.</summary>
    protected UniqueID? UIDComponent => uid_component ??= GetComponent<UniqueID>();

    public string GetUID() => UIDComponent?.unique_id ?? "";
    public bool HasUID() => !string.IsNullOrEmpty(GetUID());

    /// <summary>Gives the object the uid of its record; nothing when it has no uid component.</summary>
    protected void SetUID(string? uid)
    {
        var id = UIDComponent;
        if (id != null && uid != null) id.unique_id = uid;
    }
}
