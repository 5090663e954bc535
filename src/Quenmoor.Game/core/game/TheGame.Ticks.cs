using Quenmoor.Platform;

namespace QuenmoorEngine;

// The game-time ticks over the whole live save, run once per unpaused frame after the clock. Every stage
// collects first and acts after its walk, since acting removes records. A new kind of running-down state adds
// its stage to UpdateDurability.
public sealed partial class TheGame
{
    /// <summary>Runs every counter of the live save down by this frame's game hours, then acts on what ran out.</summary>
    public void UpdateDurability()
    {
        var save = PlayerData.Get();
        if (save == null) return;
        float hours = game_speed_per_sec * EngineTime.Delta;
        TickDroppedItems(save, hours);
        TickInventories(save);
        TickConstructions(save, hours);
        TickTimedBonuses(save, hours);
        TickRegrowth(save, hours);
    }

    private static void TickDroppedItems(PlayerData save, float hours)
    {
        List<string>? spent = null;
        foreach (var (uid, record) in save.dropped_items)
        {
            var item = ItemData.Get(record.item_id);
            if (item == null) continue;
            if (item.durability_type == DurabilityType.Spoilage) record.durability -= hours;
            if (item.HasDurability() && record.durability <= 0f) (spent ??= new()).Add(uid);
        }
        if (spent == null) return;
        // an item lying in another scene spoils when its scene is next loaded
        foreach (var uid in spent) Item.GetByUID(uid)?.SpoilItem();
    }

    private void TickInventories(PlayerData save)
    {
        foreach (var inventory in save.inventories.Values.ToArray()) inventory.UpdateAllDurability(game_speed_per_sec);
    }

    private static void TickConstructions(PlayerData save, float hours)
    {
        List<string>? spent = null;
        foreach (var (uid, record) in save.built_constructions)
        {
            var data = ConstructionData.Get(record.construction_id);
            if (data == null) continue;
            if (data.durability_type is DurabilityType.UsageTime or DurabilityType.Spoilage) record.durability -= hours;
            if (data.HasDurability() && record.durability <= 0f) (spent ??= new()).Add(uid);
        }
        if (spent == null) return;
        foreach (var uid in spent) Construction.GetByUID(uid)?.Kill();
    }

    private static void TickTimedBonuses(PlayerData save, float hours)
    {
        foreach (var player in save.player_characters.Values)
        {
            List<BonusType>? ended = null;
            foreach (var (type, bonus) in player.timed_bonus_effects)
            {
                if (bonus == null) continue;
                bonus.time -= hours;
                if (bonus.time <= 0f) (ended ??= new()).Add(type);
            }
            if (ended == null) continue;
            foreach (var type in ended) player.RemoveTimedBonus(type);
        }
    }

    private static void TickRegrowth(PlayerData save, float hours)
    {
        string scene = SceneNav.GetCurrentScene();
        List<RegrowthData>? due = null;
        foreach (var record in save.world_regrowth.Values)
        {
            if (record == null) continue;
            record.time -= hours;
            // a record of another scene keeps running until its scene is loaded
            if (record.time <= 0f && record.scene == scene) (due ??= new()).Add(record);
        }
        if (due == null) return;
        foreach (var record in due)
        {
            // an on-create original still standing keeps its place: the record waits another period
            bool free = !Regrowth.IsStanding(record.uid)
                && Regrowth.IsPositionValid(record.pos, record.rot, record.collCenter, record.halfExtents, record.hitLayers);
            if (!free)
            {
                record.time = record.spawnTime;
                continue;
            }
            save.RemoveWorldRegrowth(record.uid);
            Regrowth.SpawnRegrowth(record);
        }
    }
}
