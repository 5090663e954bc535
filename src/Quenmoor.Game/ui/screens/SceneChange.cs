using System.Collections;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// The scene changes the pause and game-over screens start: cover the screen, wait 1 s of engine time, then go.
/// They run on the loading cover, which stays shown until the scene is replaced, so unpausing or respawning
/// during the wait cannot kill them and leave the cover up for ever.
/// </summary>
internal static class SceneChange
{
    public const float CoverDelay = 1f;

    public static void Start(Behaviour fallbackOwner, Action change)
    {
        var cover = BlackPanel.Get();
        if (cover != null)
        {
            cover.Show(false);
            cover.StartTask(Run(change));
        }
        else
        {
            fallbackOwner.StartTask(Run(change));
        }
    }

    private static IEnumerator Run(Action change)
    {
        yield return Wait.Seconds(CoverDelay);
        change();
    }

    /// <summary>Loads the last-used save; a new game when there is none.</summary>
    public static void LoadOrNew(Behaviour owner)
    {
        if (PlayerData.HasLastSave()) Start(owner, Load);
        else Start(owner, NewGame);
    }

    public static void Load() => TheGame.Load();

    public static void NewGame() => TheGame.NewGame();

    public static void Menu()
    {
        PlayerData.Unload();
        SceneNav.GoTo("MainMenu");
    }
}
