using System.Collections;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Save, load, new game and scene changes. Only an explicit save writes to disk: quitting and changing scene
// write nothing.
public sealed partial class TheGame
{
    /// <summary>The game scene a load falls back to when its save names no scene that exists.</summary>
    public const string GameSceneName = "FreshScene";
    public const float TransitionDelay = 1f;

    public bool Save()
    {
        var save = PlayerData.Get();
        return save != null && Save(save.filename);
    }

    /// <summary>Lets every live object copy its state into the live save, then writes it; false when the name is invalid or the write failed.</summary>
    public bool Save(string filename)
    {
        if (!SaveSystem.IsValidFilename(filename)) return false;
        var save = PlayerData.Get();
        if (save == null) return false;

        foreach (var player in PlayerCharacter.GetAll())
        {
            var data = Alive(player) ? player.SaveData : null;
            if (data != null) data.position = player.GetPosition();
        }
        save.current_scene = Scenes.ActiveName;
        // a load puts the players at their saved positions, not at an exit zone
        save.current_entry_index = -1;
        beforeSave?.Invoke(filename);
        return PlayerData.Save(filename, save);
    }

    public static bool Load() => Load(PlayerData.GetLastSave());

    /// <summary>Replaces the live save by the file (or a fresh game of that name when it cannot be read) and loads its scene.</summary>
    public static bool Load(string filename)
    {
        if (!SaveSystem.IsValidFilename(filename)) return false;
        PlayerData.Unload();
        var save = PlayerData.AutoLoad(filename);
        afterLoad?.Invoke();
        var settings = GameData.Get();
        if (settings != null) settings.isNew = false;
        // a fresh save names no scene, and a file may name one that is gone: the game scene then
        var scene = save.current_scene;
        if (string.IsNullOrEmpty(scene) || !SceneNav.DoSceneExist(scene)) scene = GameSceneName;
        SceneNav.GoTo(scene);
        return true;
    }

    public static bool NewGame() => NewGame(PlayerData.GetLastSave(), Scenes.ActiveName);

    /// <summary>A fresh live save, then the scene; that scene's manager starts the fresh game.</summary>
    public static bool NewGame(string filename, string scene)
    {
        if (!SaveSystem.IsValidFilename(filename)) return false;
        PlayerData.NewGame(filename);
        afterNewGame?.Invoke();
        var settings = GameData.Get();
        if (settings != null) settings.isNew = true;
        SceneNav.GoTo(scene);
        return true;
    }

    public static void DeleteGame(string filename) => PlayerData.Delete(filename);

    /// <summary>Called by an exit zone: one transition per manager, black screen, then the scene.</summary>
    public void TransitionToScene(string scene, int entry_index)
    {
        if (scene_transition) return;
        if (!SceneNav.DoSceneExist(scene))
        {
            Log.Warning("Scene don't exist: " + scene);
            return;
        }
        scene_transition = true;
        StartTask(TransitionTask(scene, entry_index));
    }

    private IEnumerator TransitionTask(string scene, int entry_index)
    {
        BlackPanel.Get()?.Show(false);
        yield return Wait.Seconds(TransitionDelay);
        GoToScene(scene, entry_index);
    }

    /// <summary>Changes scene keeping the live save in memory; the players arrive at the exit zone of <paramref name="entry_index"/>.</summary>
    public static void GoToScene(string scene, int entry_index)
    {
        if (string.IsNullOrEmpty(scene)) return;
        var save = PlayerData.Get();
        if (save != null)
        {
            save.current_scene = scene;
            save.current_entry_index = entry_index;
        }
        beforeChangeScene?.Invoke(scene);
        SceneNav.GoTo(scene);
    }

    /// <summary>The manager's own beforeSave listener: building pieces write their group's and their own pose.</summary>
    public void UpdateChildrenInGroups(string filename)
    {
        var save = PlayerData.Get();
        if (save != null) BuildingGroup.UpdateAllBeforeSave(save);
    }
}
