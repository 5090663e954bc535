using System.Numerics;

namespace Quenmoor.Platform.Content;

/// <summary>An object tree from content/templates, instantiated with its designer values.</summary>
public sealed class Template
{
    public string Key { get; internal set; } = "";

    /// <summary>Builds the tree, sets its pose and designer values, then runs every creation step before returning.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => throw new NotImplementedException();

    /// <summary>As above, keeping the template's own rotation.</summary>
    public SceneObject Instantiate(Vector3 position) => throw new NotImplementedException();

    public override string ToString() => Key;
}
