using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

/// <summary>The start menu's New and Load: both open the game scene, whose manager starts fresh or continues the last save.</summary>
public sealed class MainMenuPanel : Behaviour
{
    public const string GameScene = "FreshScene";

    [DesignerField] public Button? loadButton;
    [DesignerField] public Button? newButton;

    protected override void OnCreate()
    {
        if (loadButton != null) loadButton.onClick += OnLoadClick;
        if (newButton != null) newButton.onClick += OnNewClick;
    }

    protected override void OnStart()
    {
        if (loadButton != null && SaveSystem.GetAllSave().Count == 0) loadButton.SceneObject.SetActive(false);
    }

    public void OnNewClick() => OpenGameScene(true);
    public void OnLoadClick() => OpenGameScene(false);

    /// <summary>The one way into the game, for the menu's buttons and the command line's shortcuts alike.</summary>
    public static void OpenGameScene(bool isNew)
    {
        var settings = GameData.Get();
        if (settings != null) settings.isNew = isNew;
        SceneNav.GoTo(GameScene);
    }
}
