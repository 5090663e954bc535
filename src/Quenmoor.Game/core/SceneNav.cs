using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>Scene loading by name and the active scene's name.</summary>
public static class SceneNav
{
    /// <summary>Loads the named scene in place of the current one (at the end of this frame).</summary>
    public static void GoTo(string scene) => Scenes.Load(scene);

    public static string GetCurrentScene() => Scenes.ActiveName;

    /// <summary>True when a scene of that name is part of the game.</summary>
    public static bool DoSceneExist(string scene) => Scenes.Exists(scene);

    public static void RestartLevel() => Scenes.ReloadActive();
}
