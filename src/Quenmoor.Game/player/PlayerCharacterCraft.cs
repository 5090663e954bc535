/*
 * Runs a player's crafting from the request to the finished thing. StartCraftingOrBuilding checks
 * affordability, then sends constructions and plants to build mode and the rest to a timed craft,
 * which OnUpdate advances, cancels on movement or completes. Completion checks the cost again,
 * pays it, creates the result and ends in Crafted, which updates counters and experience and
 * raises onCraft. The inventory's BuildItem enters the same creation methods without payment. A
 * static list of live instances lets other code find the component by player id.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The player's crafting: whether a recipe can be made, paying for it, the timed craft, and build mode, in which a
/// construction, plant or creature is placed through the building placer. Costs are paid when the craft completes.
/// </summary>
public sealed partial class PlayerCharacterCraft : Behaviour
{
    public const float BuildModeDelay = 0.5f;
    public const float CraftSoundVolume = 0.8f;

    [DesignerField] public GroupData?[] craft_groups = Array.Empty<GroupData?>();

    public event Action<CraftData>? onCraft;
    public event Action<Buildable>? onBuild;

    private PlayerCharacter? character;
    /// <summary>
    /// When this is set, CompleteCrafting finishes through CompleteBuilding instead of creating the
    /// recipe's result directly.
    /// </summary>
    private Buildable? current_buildable;
    private CraftData? current_build_data;
    /// <summary>
    /// Null means no timed craft is running; StartCrafting refuses a new one while it is set.
    /// </summary>
    private CraftData? current_crafting;
    private SceneObject? craft_progress;
    private float build_timer;
    /// <summary>
    /// Runs on even with no craft active, so its value means something only after StartCrafting has
    /// set it to zero.
    /// </summary>
    private float craft_timer;
    private bool clicked_build;
    private bool build_pay_cost;
    private long key_cancel_frame = -1;
    private Action<Buildable>? build_callback;
    /// <summary>
    /// The HUD that currently holds the CancelBuilding handler, kept so the handler can be removed
    /// from that same object later.
    /// </summary>
    private PlayerUI? subscribed_ui;

    private static readonly List<PlayerCharacterCraft> craft_list = new();

    static PlayerCharacterCraft() => StaticState.Register(craft_list.Clear);

    protected override void OnCreate()
    {
        craft_list.Add(this);
        character = GetComponent<PlayerCharacter>();
    }

    // checked every frame, not once: the HUD may be created after the player, or replaced
    private void SubscribeHUD()
    {
        if (character == null || (Alive(subscribed_ui) && subscribed_ui!.player_id == character.player_id)) return;
        // The handler leaves the old HUD before the field is overwritten, or that HUD could still
        // cancel this player's building. If the lookup then finds no HUD, the field becomes null
        // and the next frame tries again.
        if (subscribed_ui != null) subscribed_ui.onCancelSelection -= CancelBuilding;
        subscribed_ui = PlayerUI.Get(character.player_id);
        if (subscribed_ui != null) subscribed_ui.onCancelSelection += CancelBuilding;
    }

    protected override void OnStart() => SubscribeHUD();

    protected override void OnDestroyed()
    {
        // Leaving the list keeps Get and GetAll from handing out a destroyed component, and
        // dropping the handler stops the HUD from calling into it.
        craft_list.Remove(this);
        if (subscribed_ui != null) subscribed_ui.onCancelSelection -= CancelBuilding;
        subscribed_ui = null;
    }

    public static PlayerCharacterCraft? Get(int player_id)
    {
        foreach (var craft in craft_list)
            if (craft.character != null && craft.character.player_id == player_id) return craft;
        return null;
    }

    /// <summary>
    /// This is the live list, not a copy: creating or destroying a player's component while looping
    /// over it breaks the enumeration.
    /// </summary>
    public static IReadOnlyList<PlayerCharacterCraft> GetAll() => craft_list;

    public PlayerCharacter? GetCharacter() => character;
    private PlayerCharacterInventory? Inventory => GetComponent<PlayerCharacterInventory>();
    private PlayerCharacterData? SaveData => character?.SaveData;

    protected override void OnUpdate()
    {
        SubscribeHUD();
        var game = TheGame.Get();
        // Both timers stand still while the game is paused or the character is dead, so a craft
        // resumes with the time it had left.
        if ((game != null && game.IsPaused()) || character == null || character.IsDead()) return;

        build_timer += EngineTime.Delta;
        craft_timer += EngineTime.Delta;

        var controls = PlayerControls.Get(character.player_id);
        if (controls != null && (controls.IsPressUICancel() || controls.IsPressPause())) CancelBuildingByKey();

        // Movement is tested before completion, so moving in the very frame the timer runs out
        // still cancels. Nothing has been paid by then, so there is nothing to refund.
        if (current_crafting != null && character.IsMoving()) CancelCrafting();
        if (current_crafting != null && craft_timer > current_crafting.craft_duration) CompleteCrafting();
    }

    /// <summary>The cancel or pause key ends build mode; the frame is kept so the same pause press does not also pause.</summary>
    public void CancelBuildingByKey()
    {
        // The mode has to be read before CancelBuilding; the frame is recorded only if there was a
        // build to end.
        if (IsBuildMode()) key_cancel_frame = EngineTime.Frame;
        CancelBuilding();
    }

    /// <summary>Build mode was ended by a key this frame.</summary>
    public bool EndedBuildByKeyThisFrame() => key_cancel_frame == EngineTime.Frame;

    // ---- asking and starting ----------------------------------------------------------------

    /// <summary>Every term is evaluated; the answer is their conjunction.</summary>
    public bool CanCraft(CraftData? item, bool skip_near = false)
    {
        if (item == null) return false;
        var inventory = Inventory;
        var cost = item.GetCraftCost();
        bool can = !item.HasMissingCost();

        // Units owed as named items must not also count as group fillers, so their amounts are
        // tallied per group. With a cost of 2 logs belonging to a wood group plus 3 of any wood,
        // the tally holds 2 and the filler test asks for 3 + 2 = 5 wood items.
        var tally = new Dictionary<GroupData, int>(ReferenceEqualityComparer.Instance);
        foreach (var (data, n) in cost.craft_items)
        {
            foreach (var g in data.groups ?? Array.Empty<GroupData?>())
                if (g != null) tally[g] = tally.GetValueOrDefault(g) + n;
            can &= (inventory?.CountItem(data) ?? 0) >= n;
        }

        foreach (var (group, n) in cost.craft_fillers)
            can &= (inventory?.CountItemInGroup(group) ?? 0) >= n + tally.GetValueOrDefault(group);

        // Requirements only have to be present; PayCraftingCost does not consume them.
        foreach (var (req, n) in cost.craft_requirements)
            can &= CountRequirements(req) >= n;

        // Standing near the group satisfies this term, and otherwise wearing an item of that group
        // does.
        if (!skip_near && cost.craft_near != null && character != null && !character.IsNearGroup(cost.craft_near))
            can &= HasEquippedInGroup(cost.craft_near);

        return can;
    }

    /// <summary>
    /// Items are counted in the inventory, zero without one; other craft data is counted as objects
    /// in the scene.
    /// </summary>
    public int CountRequirements(CraftData req) =>
        req is ItemData item ? Inventory?.CountItem(item) ?? 0 : CraftData.CountSceneObjects(req);

    private bool HasEquippedInGroup(GroupData group) => Inventory?.EquipData.HasItemInGroup(group) ?? false;

    /// <summary>
    /// Takes the cost without testing whether it can be met, so callers run CanCraft first.
    /// </summary>
    public void PayCraftingCost(CraftData? item)
    {
        var inventory = Inventory;
        if (item == null || inventory == null) return;
        var cost = item.GetCraftCost();
        foreach (var (data, n) in cost.craft_items) inventory.UseItem(data, n);
        foreach (var (group, n) in cost.craft_fillers) inventory.UseItemInGroup(group, n);
    }

    public void StartCraftingOrBuilding(CraftData? data)
    {
        if (!CanCraft(data, false)) return;
        if (data is ConstructionData construction) CraftConstructionBuildMode(construction, true, null);
        else if (data is PlantData plant) CraftPlantBuildMode(plant, 0, true, null);
        else StartCrafting(data);
        PlaySound(data!.craft_sound);
    }

    /// <summary>The categories of the nearest craft station in range, else the player's own, as a new list.</summary>
    public List<GroupData?> GetCraftGroups()
    {
        var station = GetCraftStation();
        // A station replaces the player's own categories instead of adding to them; if its array
        // is null the result is empty, with no fallback to the player's.
        var groups = station != null ? station.craft_groups : craft_groups;
        return new List<GroupData?>(groups ?? Array.Empty<GroupData?>());
    }

    public CraftStation? GetCraftStation() => CraftStation.GetNearestInRange(Transform.Position);

    // ---- the timed craft --------------------------------------------------------------------

    public void StartCrafting(CraftData? data)
    {
        if (data == null || current_crafting != null) return;
        craft_timer = 0f;
        current_crafting = data;
        character?.StopMove();

        var bar = AssetData.Get()?.action_progress;
        if (bar != null && data.craft_duration > PlayerCharacter.ProgressBarMinDuration)
        {
            craft_progress = bar.Instantiate(Transform.Position, Quaternion.Identity, Transform);
            // joins here: the bar's ActionProgress.duration = craft_duration, once the action menus exist
        }

        // A craft this short completes inside this call, so it may already be over when
        // StartCrafting returns.
        if (data.craft_duration < 0.01f) CompleteCrafting();
    }

    public void CancelCrafting()
    {
        current_crafting = null;
        DestroyProgress();
        CancelBuilding();
    }

    /// <summary>
    /// The cost is checked afresh here, so if ingredients were lost during the wait the craft ends
    /// with nothing made and nothing taken.
    /// </summary>
    public void CompleteCrafting()
    {
        var data = current_crafting;
        if (data == null) return;
        if (current_buildable != null) CompleteBuilding();
        else CraftCraftable(data);
        // Cleared only after the result exists, so onCraft handlers still see IsCrafting as true
        // and a StartCrafting call from one of them is ignored.
        current_crafting = null;
        // the bar's own timer removes it; without one it goes with the craft
        DestroyProgress();
    }

    private void DestroyProgress()
    {
        if (Alive(craft_progress)) Destroy(craft_progress);
        craft_progress = null;
    }

    public bool IsCrafting() => current_crafting != null;
    public CraftData? GetCurrentCrafting() => current_crafting;

    /// <summary>
    /// Elapsed share of the duration: 0.5 s into a 2 s craft gives 0.25. The 0.01 limit also keeps
    /// a zero duration out of the division.
    /// </summary>
    public float GetCraftProgress() =>
        current_crafting != null && current_crafting.craft_duration > 0.01f ? craft_timer / current_crafting.craft_duration : 0f;

    // ---- making things directly -------------------------------------------------------------

    public void CraftCraftable(CraftData? data)
    {
        if (data is ItemData item) CraftItem(item, true);
        else if (data is ConstructionData construction) CraftConstruction(construction, true);
        else if (data is PlantData plant) CraftPlant(plant, 0, true);
        else if (data is CharacterData creature) CraftCharacter(creature, true);
    }

    public void CraftItem(ItemData? item, bool pay_craft_cost)
    {
        if (item == null) return;
        if (pay_craft_cost)
        {
            if (!CanCraft(item, false)) return;
            PayCraftingCost(item);
        }
        var inventory = Inventory;
        // Room is tested after payment, so slots emptied by the ingredients count. If the full
        // quantity does not fit, all of it is created in the world at the player's position.
        if (inventory != null && inventory.CanTakeItem(item, item.craft_quantity)) inventory.GainItem(item, item.craft_quantity);
        else Item.Create(item, Transform.Position, item.craft_quantity);
        Crafted(item);
    }

    public Construction? CraftConstruction(ConstructionData? data, bool pay_craft_cost)
    {
        if (!PayFor(data, pay_craft_cost)) return null;
        var built = Construction.Create(data, InFront(1f));
        Crafted(data!);
        return built;
    }

    public Plant? CraftPlant(PlantData? data, int stage, bool pay_craft_cost)
    {
        if (!PayFor(data, pay_craft_cost)) return null;
        var plant = Plant.Create(data, InFront(0.4f), stage);
        Crafted(data!);
        return plant;
    }

    public Character? CraftCharacter(CharacterData? data, bool pay_craft_cost)
    {
        if (!PayFor(data, pay_craft_cost)) return null;
        var creature = Character.Create(data, InFront(0.8f));
        Crafted(data!);
        return creature;
    }

    /// <summary>
    /// True means creation may go ahead and data is not null, which the callers' data! relies on.
    /// Without payment the CanCraft test is skipped as well, so a free build ignores ingredients
    /// and stations.
    /// </summary>
    private bool PayFor(CraftData? data, bool pay)
    {
        if (data == null) return false;
        if (!pay) return true;
        if (!CanCraft(data, false)) return false;
        PayCraftingCost(data);
        return true;
    }

    /// <summary>
    /// From (5, 0, 3) facing (0, 0, 1), a distance of 0.4 gives (5, 0, 3.4).
    /// </summary>
    private Vector3 InFront(float distance)
    {
        var facing = character != null ? character.GetFacing() : Transform.Forward;
        return Transform.Position + facing * distance;
    }

    /// <summary>
    /// Runs once per craft whatever the quantity, so a recipe yielding 5 items makes one
    /// AddCraftCount call. The event comes last so that handlers see the updated count and
    /// experience.
    /// </summary>
    private void Crafted(CraftData data)
    {
        SaveData?.AddCraftCount(data.id);
        character?.Attributes?.GainXP(data.craft_xp_type, data.craft_xp);
        onCraft?.Invoke(data);
    }

    // ---- learning and counters --------------------------------------------------------------

    public void LearnCraft(string craft_id) => SaveData?.UnlockID(craft_id);
    public bool HasLearnt(string craft_id) => SaveData?.IsIDUnlocked(craft_id) ?? false;
    /// <summary>
    /// Reads as 0 for null data or when the character has no save data.
    /// </summary>
    public int CountTotalCrafted(CraftData? data) => data != null ? SaveData?.GetCraftCount(data.id) ?? 0 : 0;
    public void ResetCraftCount(CraftData? data) { if (data != null) SaveData?.ResetCraftCount(data.id); }
    public void ResetCraftCount() => SaveData?.ResetCraftCount();

    private static void PlaySound(Quenmoor.Platform.Audio.AudioClip? clip)
    {
        TheAudio.SFX("craft", clip, CraftSoundVolume);
    }
}
