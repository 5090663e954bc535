namespace Quenmoor.Platform.Content;

/// <summary>
/// A designer-authored record loaded from content/resources. One instance per key, shared by every
/// reference and compared by identity.
/// </summary>
public abstract class DataAsset
{
    /// <summary>Path under resources/ without extension, '/'-separated ("items/wood").</summary>
    public string AssetKey { get; internal set; } = "";

    /// <summary>The file name without extension.</summary>
    public string AssetName => AssetKey[(AssetKey.LastIndexOf('/') + 1)..];

    public override string ToString() => AssetKey;
}
