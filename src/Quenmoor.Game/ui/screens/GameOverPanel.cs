using Quenmoor.Platform.Content;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>The game-over screen: load, new game, and the respawn offer, decided once when the screen opens.</summary>
public sealed class GameOverPanel : UISlotPanel
{
    public static readonly Color DisabledTint = new(0.5f, 0.5f, 0.5f, 1f);

    [DesignerField] public Button? respawnButton;
    [DesignerField] public Image? respawnButtonImage;
    [DesignerField] public Color enabledColor = new(1f, 0f, 0.7372549f, 1f);
    [DesignerField] public Image? gemImage;
    [DesignerField] public Sprite? activeGem;
    [DesignerField] public Sprite? disabledGem;
    /// <summary>Shows the respawn price beside the gem, so a greyed offer says what it costs.</summary>
    [DesignerField] public Text? priceText;

    // the screen's other buttons are scene data, bound here
    [DesignerField] public Button? load_button;
    [DesignerField] public Button? new_button;

    private static readonly SceneSingleton<GameOverPanel> _instance = new();

    public static GameOverPanel? Get() => _instance.Get();

    protected override void OnCreate()
    {
        base.OnCreate();
        _instance.Set(this);
        if (respawnButton != null) respawnButton.onClick += OnClickRespawn;
        if (load_button != null) load_button.onClick += OnClickLoad;
        if (new_button != null) new_button.onClick += OnClickNew;
    }

    public override void Show(bool instant = false)
    {
        base.Show(instant);
        bool can = CanPayRespawn();
        if (respawnButton != null) respawnButton.interactable = can;
        if (respawnButtonImage != null) respawnButtonImage.color = can ? enabledColor : DisabledTint;
        if (gemImage != null) gemImage.sprite = can ? activeGem : disabledGem;
        // without a wallet (a scene started on its own) the respawn is free
        if (priceText != null) priceText.text = CoinSystem.Instance?.respawnPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>Whether the gem wallet can pay a respawn: always, without the wallet (a scene started on its own).</summary>
    public static bool CanPayRespawn() => CoinSystem.Instance?.CanRespawn() ?? true;

    private void OnClickRespawn() => TheUI.Get()?.Respawn();

    public void OnClickLoad() => SceneChange.LoadOrNew(this);
    public void OnClickNew() => NewRoutine();

    public void LoadRoutine() => SceneChange.Start(this, SceneChange.Load);
    public void NewRoutine() => SceneChange.Start(this, SceneChange.NewGame);
}
