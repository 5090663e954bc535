namespace Quenmoor.Platform.Content;

/// <summary>What "#" means while an instance is built: the template instance's root, or a scene's roots.</summary>
internal interface IInstanceScope
{
    /// <summary>The object at the path of names; an empty path is the root.</summary>
    SceneObject? Find(string[] path);
}
