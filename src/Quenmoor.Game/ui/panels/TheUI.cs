using Quenmoor.Platform.Content;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// The root of the game scene's UI canvas: shows the pause screen exactly while the player pause is set, turns the
/// pause key and button into pause and unpause, opens the game-over screen, hands the respawn over to the game
/// manager, answers which panels block world input, and converts between screen, world and canvas coordinates.
/// </summary>
[ExecutionOrder(-10)]
public sealed class TheUI : Behaviour
{
    [DesignerField] public CanvasGroup? gameplay_ui;
    [DesignerField] public PausePanel? pause_panel;
    [DesignerField] public GameOverPanel? game_over_panel;
    [DesignerField] public Material? ui_material;
    [DesignerField] public Material? text_material;
    [DesignerField] public AudioClip? ui_sound;
    [DesignerField] public Color filter_red = new(1f, 0.2f, 0.2f, 0.45f);
    [DesignerField] public Color filter_yellow = new(1f, 0.85f, 0.2f, 0.4f);

    public Canvas? canvas { get; private set; }
    public RectTransform? rect { get; private set; }

    private static readonly SceneSingleton<TheUI> _instance = new();

    public static TheUI? Get() => _instance.Get();

    protected override void OnCreate()
    {
        _instance.Set(this);
        canvas = GetComponent<Canvas>();
        rect = RectTransform.Of(SceneObject);
        // ui_material and text_material: the engine's graphics draw without materials, so there is nothing to give them to
    }

    protected override void OnStart()
    {
        if (pause_panel == null) Log.Warning("TheUI: no pause panel is set");
        if (game_over_panel == null) Log.Warning("TheUI: no game-over panel is set");
        // every button of the screens clicks with the UI sound, as the pause button does
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true)) button.onClick += PlayClick;
        // joins here: the item feedback effects (ItemSelectedFX, ItemDragFX) are created
        if (GetComponentInChildren<PlayerUI>(includeInactive: true) == null)
            Log.Error("Warning: Missing PlayerUI script on the Gameplay tab in the UI prefab");
    }

    protected override void OnDestroyed()
    {
        _instance.Clear(this);
    }

    protected override void OnUpdate()
    {
        var game = TheGame.Get();
        if (game == null) return;

        pause_panel?.SetVisible(game.IsPausedByPlayer());

        foreach (var controls in PlayerControls.GetAll())
        {
            if (!Alive(controls) || !controls.IsPressPause()) continue;
            // in build mode the pause key only ends the build, whichever of the two reads the key first
            var craft = PlayerCharacterCraft.Get(controls.player_id);
            if (!game.IsPausedByPlayer() && craft != null && (craft.IsBuildMode() || craft.EndedBuildByKeyThisFrame()))
            {
                craft.CancelBuildingByKey();
                break;
            }
            if (!game.IsPausedByPlayer()) game.Pause();
            else game.Unpause();
            break;
        }

        var focused = UISlotPanel.GetFocusedPanel();
        if (pause_panel != null)
        {
            if (focused != pause_panel && game.IsPausedByPlayer() && PlayerControls.IsAnyGamePad()) pause_panel.Focus();
            else if (focused == pause_panel && !game.IsPausedByPlayer()) UISlotPanel.UnfocusAll();
        }
    }

    // ---- screens -------------------------------------------------------------------------

    public void ShowGameOver()
    {
        foreach (var ui in PlayerUI.GetAll()) ui.CancelSelection();
        game_over_panel?.Show(false);
    }

    /// <summary>Acts only while the first player is dead and the respawn can be paid: charges, revives, then hides, so a
    /// second press during the fade does nothing.</summary>
    public void Respawn()
    {
        var game = TheGame.Get();
        var first = PlayerCharacter.GetFirst();
        if (game == null || first == null || !first.IsDead()) return;
        if (!GameOverPanel.CanPayRespawn()) return;
        // charged before the revival, so a failed charge never revives
        var wallet = CoinSystem.Instance;
        if (wallet != null && !wallet.BuyRespawn()) return;
        game.Respawn();
        game_over_panel?.Hide(false);
    }

    private void PlayClick() => TheAudio.SFX("UI", ui_sound, 0.8f);

    public void OnClickPause()
    {
        var game = TheGame.Get();
        if (game == null) return;
        if (game.IsPaused()) game.Unpause();
        else game.Pause();
        PlayClick();
    }

    public bool IsBlockingPanelOpened()
    {
        return ReadPanel.IsAnyVisible() || StoragePanel.IsAnyVisible() || IsFullPanelOpened();
    }

    public bool IsFullPanelOpened() => (pause_panel != null && pause_panel.IsVisible()) || (game_over_panel != null && game_over_panel.IsVisible());
    public bool IsMenuOpened() => IsFullPanelOpened();

    /// <summary>True while some live UI root has a blocking panel open; false without a UI root.</summary>
    public static bool IsAnyBlockingPanelOpened() => Get()?.IsBlockingPanelOpened() ?? false;
    public static bool IsAnyFullPanelOpened() => Get()?.IsFullPanelOpened() ?? false;

    // ---- coordinates ---------------------------------------------------------------------

    public Vector2 ScreenPointToCanvasPos(Vector2 screen) => UICoords.ScreenToCanvas(canvas, screen);

    /// <summary>The point of <paramref name="area"/> under a screen position, relative to its pivot; (0, 0) when it cannot be mapped.</summary>
    public Vector2 ScreenPointToCanvasPos(Vector2 screen, RectTransform area) =>
        area.ScreenPointToLocalPoint(screen, out var local) ? local : Vector2.Zero;

    public Vector2 WorldToCanvasPos(Vector3 world)
    {
        var screen = UICoords.WorldToScreen(world);
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y) ? ScreenPointToCanvasPos(screen) : Vector2.Zero;
    }

    public Vector2 GetCanvasSize() => canvas?.Size ?? new Vector2(Screen.Width, Screen.Height);

    public static List<UiHit> RaycastAllUI(Vector2 screen) => UiRaycaster.RaycastAll(screen);

    /// <summary>The hit object with the smallest distance below 999, or none.</summary>
    public static SceneObject? RaycastUI(Vector2 screen)
    {
        SceneObject? best = null;
        float nearest = 999f;
        foreach (var hit in UiRaycaster.RaycastAll(screen))
        {
            if (hit.Distance < nearest)
            {
                nearest = hit.Distance;
                best = hit.SceneObject;
            }
        }
        return best;
    }

    public static bool IsMouseOverUI(Vector2 screen) => UiRaycaster.RaycastAll(screen).Count > 0;
}
