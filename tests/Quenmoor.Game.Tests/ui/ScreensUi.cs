/*
 * Assembles the pause, game-over and reading screens and, on request, the loading cover under one
 * canvas, so tests can run the panels without scene assets. Build makes the screens through Screen
 * and Button, keeps references to their parts for the tests, and adds the UI root last, when the
 * panels it points to exist. Tests tap the shared positions to press buttons and read the texts
 * directly.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

/// <summary>A UI root with the four game screens built from code: full-screen backgrounds that catch the pointer, and their buttons.</summary>
internal sealed class ScreensUi
{
    public TheUI UI = null!;
    public PausePanel Pause = null!;
    public GameOverPanel GameOver = null!;
    /// <summary>
    /// Stays null when Build is called without a cover, and so do Percent, Label and Slider.
    /// </summary>
    public BlackPanel Cover = null!;
    public ReadPanel Read = null!;
    public Button Save = null!, Load = null!, New = null!, Menu = null!, Sound = null!, Respawn = null!;
    public Text Status = null!, RespawnPrice = null!;
    public Text Percent = null!, Label = null!;
    public Slider Slider = null!;

    /// <summary>
    /// The buttons are placed at these points and the tests tap the same points, so moving one here
    /// moves both. They are in the canvas's 1280 by 720 reference space.
    /// </summary>
    public static readonly Vector2 SaveAt = new(640, 500), LoadAt = new(640, 420), NewAt = new(640, 340), SoundAt = new(640, 180);

    public static ScreensUi Build(bool withCover = true)
    {
        var ui = new ScreensUi();
        var root = new SceneObject("UI");
        root.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1280, 720));

        // Screen runs the first callback to create the parts and the second to assign them. The
        // second reads the ui fields that the first has filled, so the order matters.
        ui.Pause = Screen<PausePanel>(root, o =>
        {
            ui.Save = Button(o, "Save", SaveAt);
            ui.Load = Button(o, "Load", LoadAt);
            ui.New = Button(o, "New", NewAt);
            ui.Menu = Button(o, "Menu", new Vector2(640, 260));
            ui.Sound = Button(o, "Sound", SoundAt);
            ui.Status = UiScene.Child(o, "Status", new Vector2(640, 100), new Vector2(400, 40)).AddComponent<Text>();
        }, p =>
        {
            p.save_button = ui.Save; p.load_button = ui.Load; p.new_button = ui.New; p.menu_button = ui.Menu;
            p.sound_button = ui.Sound; p.status_text = ui.Status;
            p.speaker_btn = ui.Sound.GetComponent<Image>();
        });
        ui.GameOver = Screen<GameOverPanel>(root, o =>
        {
            ui.Respawn = Button(o, "Respawn", SaveAt);
            ui.RespawnPrice = UiScene.Child(o, "Price", new Vector2(560, 500), new Vector2(60, 40)).AddComponent<Text>();
        }, p =>
        {
            p.respawnButton = ui.Respawn;
            p.respawnButtonImage = ui.Respawn.GetComponent<Image>();
            p.priceText = ui.RespawnPrice;
        });
        // This reading screen has no title, text, image or button, so it is present only as a
        // panel.
        ui.Read = Screen<ReadPanel>(root, o => { }, p => { });
        if (withCover)
        {
            ui.Cover = Screen<BlackPanel>(root, o =>
            {
                var bar = UiScene.Child(o, "Bar", new Vector2(640, 100), new Vector2(600, 20));
                ui.Slider = bar.AddComponent<Slider>(s => s.interactable = false);
                ui.Percent = UiScene.Child(o, "Percent", new Vector2(640, 140), new Vector2(200, 30)).AddComponent<Text>();
                ui.Label = UiScene.Child(o, "Label", new Vector2(640, 180), new Vector2(400, 30)).AddComponent<Text>();
            }, p =>
            {
                p.progSlider = ui.Slider; p.progLabel = ui.Percent; p.loadLabel = ui.Label;
            });
        }
        // the UI root expects a HUD; an empty one draws nothing and takes no click
        var hud = new SceneObject("Player UI");
        hud.Transform.SetParent(root.Transform, false);
        hud.AddComponent<PlayerUI>();
        // The setup callback sets the panels as the component is added, so they are in place from
        // the start. The game-over and pause screens must therefore be built before this line.
        ui.UI = root.AddComponent<TheUI>(t => { t.pause_panel = ui.Pause; t.game_over_panel = ui.GameOver; });
        return ui;
    }

    /// <summary>
    /// Makes a full-size panel under the root. The children are built before the panel component is
    /// added, so that init can hand them over.
    /// </summary>
    private static T Screen<T>(SceneObject root, Action<SceneObject> build, Action<T> init) where T : UIPanel, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(root.Transform, false);
        RectTransform.Of(o).Stretch();
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0.6f));
        build(o);
        return o.AddComponent<T>(init);
    }

    private static Button Button(SceneObject parent, string name, Vector2 at)
    {
        var o = UiScene.Child(parent, name, at, new Vector2(240, 60));
        // The image gives the button an area to hit. The pause screen also uses the sound button's
        // image to show the speaker icon.
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }
}
