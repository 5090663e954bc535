using Quenmoor.Platform.Content;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>The pause screen: save, load, new game, back to the start menu and the sound switch. Shown exactly
/// while the game is paused by the player (the UI root drives it).</summary>
public sealed class PausePanel : UISlotPanel
{
    public const float StatusTime = 2.5f;

    [DesignerField] public Image? speaker_btn;
    [DesignerField] public Sprite? speaker_on;
    [DesignerField] public Sprite? speaker_off;

    // the screen's buttons and the status line are scene data, bound here
    [DesignerField] public Button? save_button;
    [DesignerField] public Button? load_button;
    [DesignerField] public Button? new_button;
    [DesignerField] public Button? menu_button;
    [DesignerField] public Button? sound_button;
    [DesignerField] public Button? resume_button;
    [DesignerField] public Text? status_text;

    private float status_timer;

    private static readonly SceneSingleton<PausePanel> _instance = new();

    public static PausePanel? Get() => _instance.Get();

    protected override void OnCreate()
    {
        base.OnCreate();
        _instance.Set(this);
        if (save_button != null) save_button.onClick += OnClickSave;
        if (load_button != null) load_button.onClick += OnClickLoad;
        if (new_button != null) new_button.onClick += OnClickNew;
        if (menu_button != null) menu_button.onClick += OnClickMenu;
        if (sound_button != null) sound_button.onClick += OnClickMusicToggle;
        if (resume_button != null) resume_button.onClick += OnClickResume;
        if (status_text != null) status_text.text = "";
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (speaker_btn != null)
        {
            float volume = PlayerData.Get()?.master_volume ?? 1f;
            speaker_btn.sprite = volume > 0.1f ? speaker_on : speaker_off;
        }
        if (status_timer > 0f)
        {
            status_timer -= EngineTime.Delta;
            if (status_timer <= 0f && status_text != null) status_text.text = "";
        }
    }

    /// <summary>Saves under the loaded save's name; a failed save says so, so it never looks like a success.</summary>
    public void OnClickSave()
    {
        var game = TheGame.Get();
        bool saved = game != null && game.Save();
        if (!saved) ShowStatus("Save failed");
    }

    public void OnClickLoad() => SceneChange.LoadOrNew(this);
    public void OnClickNew() => NewRoutine();
    public void OnClickMenu() => LoadMenuRoutine();

    public void OnClickResume() => TheGame.Get()?.Unpause();

    public void OnClickMusicToggle()
    {
        var save = PlayerData.Get();
        if (save == null) return;
        save.master_volume = save.master_volume > 0.1f ? 0f : 1f;
        TheAudio.Get()?.RefreshVolume();
    }

    public void LoadRoutine() => SceneChange.Start(this, SceneChange.Load);
    public void NewRoutine() => SceneChange.Start(this, SceneChange.NewGame);
    public void LoadMenuRoutine() => SceneChange.Start(this, SceneChange.Menu);

    private void ShowStatus(string message)
    {
        Log.Warning(message);
        if (status_text == null) return;
        status_text.text = message;
        status_timer = StatusTime;
    }
}
