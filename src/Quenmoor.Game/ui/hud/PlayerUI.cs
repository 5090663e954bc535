using System.Collections;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// The HUD of one player: the gold counter, the build-mode hint, the free-look cursor, the damage and cold
/// overlays, the craft key, the bag; and <see cref="CancelSelection"/>, through which every subsystem drops the
/// current selection and closes the menus.
/// </summary>
public sealed class PlayerUI : UIPanel
{
    public const float FlashSeconds = 1f;
    public const float FlashSpacing = 3f;

    [DesignerField] public int player_id;
    [DesignerField] public Text? gold_value;
    [DesignerField] public UIPanel? damage_fx;
    [DesignerField] public UIPanel? cold_fx;
    [DesignerField] public Text? build_mode_text;
    [DesignerField] public Image? tps_cursor;
    /// <summary>The on-screen craft button; a click runs <see cref="OnClickCraft"/>.</summary>
    [DesignerField] public Button? craft_button;

    public event Action? onCancelSelection;

    public float damage_fx_timer;
    public ItemSlotPanel[] item_slot_panels = Array.Empty<ItemSlotPanel>();

    private static readonly List<PlayerUI> ui_list = new();
    private PlayerCharacterCombat? subscribed_combat;
    private PlayerControlsMouse? subscribed_mouse;
    private int shown_gold = int.MinValue;

    static PlayerUI() => StaticState.Register(ui_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        ui_list.Add(this);
        item_slot_panels = GetComponentsInChildren<ItemSlotPanel>().ToArray();
        if (build_mode_text != null) build_mode_text.SceneObject.SetActive(false);
        Show(true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        var player = GetPlayer();
        if (player != null && player.Combat is { } combat)
        {
            subscribed_combat = combat;
            combat.onDamaged += DoDamageFX;
        }
        else if (player == null)
        {
            Log.Warning("PlayerUI " + SceneObject.Name + ": no player " + player_id + "; the HUD shows no player's values");
        }
        subscribed_mouse = PlayerControlsMouse.Get();
        if (subscribed_mouse != null) subscribed_mouse.onRightClick += OnRightClickWorld;
        if (craft_button != null) craft_button.onClick += OnClickCraft;
    }

    protected override void OnDestroyed()
    {
        ui_list.Remove(this);
        if (subscribed_combat != null) subscribed_combat.onDamaged -= DoDamageFX;
        if (subscribed_mouse != null) subscribed_mouse.onRightClick -= OnRightClickWorld;
        if (craft_button != null) craft_button.onClick -= OnClickCraft;
        subscribed_combat = null;
        subscribed_mouse = null;
    }

    private void OnRightClickWorld(System.Numerics.Vector3 pos) => CancelSelection();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var player = GetPlayer();

        int gold = player?.SaveData?.gold ?? 0;
        if (gold_value != null && gold != shown_gold)
        {
            shown_gold = gold;
            gold_value.text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        foreach (var panel in item_slot_panels)
            if (Alive(panel)) panel.InitPanel();

        damage_fx_timer += EngineTime.Delta;

        if (build_mode_text != null)
        {
            bool build = IsBuildMode();
            if (build_mode_text.SceneObject.ActiveSelf != build) build_mode_text.SceneObject.SetActive(build);
        }
        if (tps_cursor != null)
        {
            bool free = TheCamera.Get()?.IsFreeRotation() ?? false;
            if (tps_cursor.SceneObject.ActiveSelf != free) tps_cursor.SceneObject.SetActive(free);
        }

        if (player != null && !player.IsDead())
        {
            if (player.Attributes != null && player.Attributes.IsDepletingHP()) TimedDamageFX();
            // joins here: PlayerCharacterHeat.Get(player_id) shows cold_fx while IsCold() and flashes on IsColdDamage()
        }

        var controls = PlayerControls.Get(player_id);
        if (controls != null && controls.IsPressCraft())
        {
            CraftPanel.Get(player_id)?.Toggle(false);
            // joins here: ActionSelectorUI and ActionSelector of this player hide
        }

        var bag_panel = BagPanel.Get(player_id);
        if (player != null && bag_panel != null && player.GetComponent<PlayerCharacterInventory>() is { } inventory)
        {
            var bag = inventory.GetBestEquippedBag();
            var bag_data = bag?.GetItem();
            if (bag_data != null) bag_panel.ShowBag(player, bag!.uid, bag_data.bag_size);
            else bag_panel.HideBag();
        }
    }

    // ---- selection -----------------------------------------------------------------------

    /// <summary>Drops every item selection and closes the menus, then tells the listeners (build mode ends there).</summary>
    public void CancelSelection()
    {
        ItemSlotPanel.CancelSelectionAll();
        CraftPanel.Get(player_id)?.CancelSelection();
        CraftSubPanel.Get(player_id)?.CancelSelection();
        // joins here: ActionSelectorUI and ActionSelector of this player hide
        onCancelSelection?.Invoke();
    }

    /// <summary>The craft button: drops the selection, then opens or closes the crafting menu.</summary>
    public void OnClickCraft()
    {
        CancelSelection();
        CraftPanel.Get(player_id)?.Toggle(false);
    }

    // ---- flashes -------------------------------------------------------------------------

    /// <summary>A hit flashes at once and restarts the spacing of the timed flashes.</summary>
    public void DoDamageFX()
    {
        if (damage_fx != null) StartTask(DamageFlash());
    }

    private void TimedDamageFX()
    {
        if (damage_fx != null && damage_fx_timer > 0f) StartTask(DamageFlash());
    }

    private IEnumerator DamageFlash()
    {
        damage_fx_timer = -FlashSpacing;
        damage_fx!.Show(false);
        yield return Wait.Seconds(FlashSeconds);
        if (Alive(damage_fx)) damage_fx.Hide(false);
    }

    // ---- look-ups ------------------------------------------------------------------------

    public PlayerCharacter? GetPlayer() => PlayerCharacter.Get(player_id);

    /// <summary>The selected slot of the first item panel of this player that has one.</summary>
    public ItemSlot? GetSelectedSlot()
    {
        foreach (var panel in ItemSlotPanel.GetAll())
            if (panel.GetPlayerID() == player_id && panel.GetSelectedSlot() is { } slot) return slot;
        return null;
    }

    public ItemSlot? GetDragSlot()
    {
        foreach (var panel in ItemSlotPanel.GetAll())
            if (panel.GetPlayerID() == player_id && panel.GetDragSlot() is ItemSlot slot) return slot;
        return null;
    }

    /// <summary>The selected index of any item panel, whatever its player; -1 when none.</summary>
    public int GetSelectedSlotIndex()
    {
        foreach (var panel in ItemSlotPanel.GetAll())
            if (panel.GetSelectedSlot() != null) return panel.GetSelectedSlotIndex();
        return -1;
    }

    public InventoryData? GetSelectedSlotInventory()
    {
        foreach (var panel in ItemSlotPanel.GetAll())
            if (panel.GetSelectedSlot() is { } slot) return slot.GetInventory();
        return null;
    }

    public bool IsBuildMode() => GetPlayer()?.Crafting?.IsBuildMode() ?? false;

    public static PlayerUI? Get(int player_id)
    {
        foreach (var ui in ui_list)
            if (ui.player_id == player_id) return ui;
        return null;
    }

    public static PlayerUI? GetFirst()
    {
        var first = PlayerCharacter.GetFirst();
        return first != null ? Get(first.player_id) : null;
    }

    public static IReadOnlyList<PlayerUI> GetAll() => ui_list;

    public static void ShowUI()
    {
        foreach (var ui in ui_list) ui.Show(false);
    }

    public static void HideUI()
    {
        foreach (var ui in ui_list) ui.Hide(false);
    }

    public static bool IsUIVisible() => ui_list.Count > 0 && ui_list[0].IsVisible();
}
