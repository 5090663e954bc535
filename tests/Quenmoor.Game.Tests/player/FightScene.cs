/*
 * Sets up one player ready to fight whatever a test places in the scene. The constructor creates
 * the host and registry, starts the game on a new save, builds floor and player, and runs one
 * frame. A test then adds targets or auras, equips items and calls Frames to let the fight go on.
 * The static helpers work on the current save and scene rather than on this object, so they need a
 * FightScene to be set up first.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

/// <summary>
/// A game over tests/fixtures/player: the data registry, a live save, the game manager, a floor and one player
/// with an attach point in the right hand, inventory, crafting, combat and attributes (health, hunger and thirst unless
/// told otherwise), one frame already run.
/// </summary>
internal sealed class FightScene : IDisposable
{
    public HeadlessHost Host { get; }
    public TheGame Game { get; }
    public PlayerCharacter Player { get; }
    public PlayerCharacterCombat Combat { get; }
    public PlayerCharacterAttribute Attr { get; }
    public PlayerCharacterInventory Inv { get; }

    /// <summary>
    /// The combat callback is handed to AddComponent, so a test can set the component's fields
    /// before the first frame. Null attributes mean the default three, while an empty array gives a
    /// player with none.
    /// </summary>
    public FightScene(string[]? attributes = null, Action<PlayerCharacterCombat>? combat = null)
    {
        Host = GameHost.Create("player");
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        Game = GameHost.StartGame(new PlayerData("player"));
        PlayerScene.Floor(Vector3.Zero, new Vector3(100f, 1f, 100f));

        var o = new SceneObject("Player") { Layer = 8 };
        o.AddComponent<Rigidbody>();
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.Radius = 0.4f;
            c.Height = 1.8f;
        });
        var hand = new SceneObject("Right Hand");
        hand.Transform.SetParent(o.Transform, false);
        // Relative to the player, so the hand moves and turns with it.
        hand.Transform.LocalPosition = new Vector3(0.4f, 1.2f, 0.3f);
        hand.AddComponent<EquipAttach>(a => { a.slot = EquipSlot.Hand; a.side = EquipSide.Right; });
        Player = o.AddComponent<PlayerCharacter>();
        Inv = o.AddComponent<PlayerCharacterInventory>();
        o.AddComponent<PlayerCharacterCraft>();
        Combat = o.AddComponent<PlayerCharacterCombat>(combat);
        var keys = attributes ?? new[] { "health", "hunger", "thirst" };
        Attr = o.AddComponent<PlayerCharacterAttribute>(a =>
            a.attributes = keys.Select(k => Assets.Get<AttributeData>("attributes/" + k)).ToArray());
        Host.Step();
    }

    /// <summary>
    /// These look the save up on each read and for player 0, so they show the current state and not
    /// a copy kept from the start.
    /// </summary>
    public static PlayerCharacterData Data => PlayerCharacterData.Get(0)!;
    public static InventoryData Equipment => PlayerData.Get()!.GetEquipInventory(InventoryType.Equipment, 0);
    public static InventoryData Inventory => PlayerData.Get()!.GetInventory(InventoryType.Inventory, 0);
    public static GroupData Group(string id) => Assets.Get<GroupData>("groups/" + id)!;

    /// <summary>Puts the item in its equipment slot, with <paramref name="ench"/> saved for its entry when given.</summary>
    public static InventoryItemData Equip(string item_id, string? ench = null)
    {
        var item = ItemData.Get(item_id)!;
        // The uid follows from the item id, "axe" giving "uid_axe", so a test can name the entry.
        // Equipping the same id twice reuses the uid, and with it any enchantment saved under it.
        string uid = "uid_" + item_id;
        // Writes straight to the equipment data; the item need not be in the main inventory first.
        Equipment.EquipItem(item.equip_slot, item_id, item.durability, uid);
        if (ench != null) EnchantData.Set(uid, EnchantData.Get(ench)!);
        return Equipment.GetEquippedItem(item.equip_slot)!;
    }

    /// <summary>A destructible world object with a selectable in the given groups.</summary>
    public static Destructible Target(Vector3 pos, int hp = 100, AttackGroup group = AttackGroup.Neutral, string? required = null,
        int xp = 0, string xp_type = "", params string[] groups)
    {
        var o = new SceneObject("Target");
        o.Transform.Position = pos;
        o.AddComponent<Selectable>(s => s.groups = groups.Select(g => (GroupData?)Group(g)).ToArray());
        // The id is random, so a test should keep the returned component and not count on a
        // certain id.
        o.AddComponent<UniqueID>(u => u.unique_id = "target_" + Rng.Range(0, 1_000_000));
        return o.AddComponent<Destructible>(d =>
        {
            d.hp = hp;
            d.attack_group = group;
            d.required_item = required != null ? Group(required) : null;
            d.hit_range = 0.5f;
            d.xp = xp;
            d.xp_type = xp_type;
            d.shake_on_hit = false;
        });
    }

    /// <summary>
    /// The effect is made in code, so no asset is needed; without a target group its target stays
    /// null.
    /// </summary>
    public static BonusAura Aura(Vector3 pos, BonusType type, float value, float range = 5f, GroupData? target = null)
    {
        var o = new SceneObject("Aura");
        o.Transform.Position = pos;
        return o.AddComponent<BonusAura>(a =>
        {
            a.effect = new BonusEffectData { type = type, value = value, target = target };
            a.range = range;
        });
    }

    /// <summary>
    /// A larger dt covers more game time in fewer frames: Frames(10, 0.1f) runs one second.
    /// </summary>
    public void Frames(int n = 1, float dt = HeadlessHost.DefaultDelta) => Host.Step(n, dt);

    public void Dispose() => Host.Dispose();
}
