/*
 * Walks down from one instance's root by child names, so the same path resolves separately in each
 * instance.
 */
namespace Quenmoor.Platform.Content;

/// <summary>Relative paths in a template: "#" is the instance's root.</summary>
internal sealed class TemplateScope : IInstanceScope
{
    public SceneObject? Root { get; set; }

    public SceneObject? Find(string[] path)
    {
        var t = Root?.Transform;
        foreach (var name in path)
        {
            if (t == null) return null;
            t = Child(t, name);
        }
        return t?.SceneObject;
    }

    internal static Transform? Child(Transform parent, string name)
    {
        // Names compare case-sensitively, and among siblings of equal name the first wins.
        foreach (var c in parent.Children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }
}
