namespace Quenmoor.Platform.Content;

/// <summary>Relative paths in a scene file: the first name is one of the file's root objects.</summary>
internal sealed class SceneScope : IInstanceScope
{
    public List<SceneObject> Roots { get; } = new();

    public SceneObject? Find(string[] path)
    {
        if (path.Length == 0) return null;
        Transform? t = null;
        foreach (var root in Roots)
            if (root.Name == path[0]) { t = root.Transform; break; }
        for (int i = 1; i < path.Length && t != null; i++) t = TemplateScope.Child(t, path[i]);
        return t?.SceneObject;
    }
}
