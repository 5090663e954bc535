/*
 * Reads and changes one player's attributes, bonuses, skills, unlocks, counters and pets directly
 * in the maps of the saved record. Get finds that record on the live save and gives null without
 * one. Attribute maximums come from the caller, since the record does not hold them. Skill methods
 * reach their data through GetLevelData, and both ways of changing a level end in MoveTo.
 */
namespace QuenmoorEngine;

public sealed partial class PlayerCharacterData
{
    /// <summary>An attribute changed through AddAttributeValue: its type and its value as a fraction of the given maximum.</summary>
    public static event Action<AttributeType, float>? OnAttributeUpdate;

    /// <summary>
    /// A static event keeps its subscribers until they are removed, so the registered action drops
    /// them all together.
    /// </summary>
    static PlayerCharacterData() => Quenmoor.Platform.StaticState.Register(() => OnAttributeUpdate = null);

    public static PlayerCharacterData? Get(int player_id) => PlayerData.Get()?.GetPlayerCharacter(player_id);

    // ---- attributes -------------------------------------------------------------------------

    public bool HasAttribute(AttributeType type) => attributes.ContainsKey(type);
    public float GetAttributeValue(AttributeType type) => attributes.GetValueOrDefault(type);

    /// <summary>
    /// The maximum is raised to at least 0 because Math.Clamp throws when its upper bound lies
    /// below its lower one. No event is raised here.
    /// </summary>
    public void SetAttributeValue(AttributeType type, float value, float max) =>
        attributes[type] = Math.Clamp(value, 0f, Math.Max(0f, max));

    public void AddAttributeValue(AttributeType type, float value, float max)
    {
        float result = GetAttributeValue(type) + value;
        if (result > max) result = max;
        if (result < 0f) result = 0f;
        attributes[type] = result;
        // Raised after the store, so a handler that reads the record sees the new value: 90 plus
        // 25 with a max of 100 stores 100 and reports 1.
        OnAttributeUpdate?.Invoke(type, result / max);
    }

    // ---- timed bonuses ----------------------------------------------------------------------

    /// <summary>Keeps the running bonus unless the new one lasts longer; strength does not count.</summary>
    public void AddTimedBonus(BonusType type, float value, float duration)
    {
        // With 10 left, a new bonus of 10 is ignored and one of 12 replaces it, even when its
        // value is smaller.
        if (timed_bonus_effects.TryGetValue(type, out var running) && duration <= running.time) return;
        timed_bonus_effects[type] = new TimedBonusData { bonus = type, time = duration, value = value };
    }

    public void RemoveTimedBonus(BonusType type) => timed_bonus_effects.Remove(type);

    /// <summary>
    /// An entry whose time has run out gives 0 even while it is still in the map.
    /// </summary>
    public float GetTotalTimedBonus(BonusType type) =>
        timed_bonus_effects.TryGetValue(type, out var bonus) && bonus.time > 0f ? bonus.value : 0f;

    // ---- levels and experience --------------------------------------------------------------

    public PlayerLevelData GetLevelData(string id)
    {
        // A first read adds the skill to the record, so callers get no null, and even GetLevel or
        // GetXP can grow levels. Asking for a new id while looping over levels would break that
        // loop.
        if (!levels.TryGetValue(id, out var data))
        {
            data = new PlayerLevelData(id);
            levels[id] = data;
        }
        return data;
    }

    public int GetLevel(string id) => GetLevelData(id).level;
    public int GetXP(string id) => GetLevelData(id).xp;
    public void SetXP(string id, int xp) => GetLevelData(id).xp = xp;
    public void GainXP(string id, int xp) => GetLevelData(id).xp += xp;

    public void GainLevel(string id)
    {
        var data = GetLevelData(id);
        var current = LevelData.GetLevel(id, data.level);
        var next = LevelData.GetLevel(id, data.level + 1);
        MoveTo(data, current, next);
    }

    public void SetLevel(string id, int level)
    {
        var data = GetLevelData(id);
        var current = LevelData.GetLevel(id, data.level);
        var target = LevelData.GetLevel(id, level);
        MoveTo(data, current, target);
    }

    /// <summary>
    /// Changes nothing when the target level does not exist or is the current one. Experience is
    /// only ever raised: with 100 required, 40 becomes 100 and 130 stays, and a move to a lower
    /// level takes none away.
    /// </summary>
    private static void MoveTo(PlayerLevelData data, LevelData? current, LevelData? target)
    {
        if (target == null || ReferenceEquals(target, current)) return;
        data.level = target.level;
        data.xp = Math.Max(data.xp, target.xp_required);
    }

    /// <summary>Bonuses of every skill's current level (lower levels do not add up); targets by identity.</summary>
    public float GetLevelBonusValue(BonusType type, GroupData? target)
    {
        float total = 0f;
        foreach (var skill in levels.Values)
        {
            var level = LevelData.GetLevel(skill.id, skill.level);
            if (level?.unlock_bonuses == null) continue;
            // A null target matches only bonuses that have no target group.
            foreach (var bonus in level.unlock_bonuses)
                if (bonus != null && bonus.bonus == type && ReferenceEquals(bonus.target_group, target)) total += bonus.bonus_value;
        }
        return total;
    }

    // ---- learned ids ------------------------------------------------------------------------

    public void UnlockID(string id)
    {
        if (!string.IsNullOrEmpty(id)) unlocked_ids[id] = true;
    }

    public void RemoveUnlockedID(string id) => unlocked_ids.Remove(id);

    public bool IsIDUnlocked(string id) => id != null && unlocked_ids.TryGetValue(id, out var on) && on;

    // ---- counters ---------------------------------------------------------------------------

    public void AddCraftCount(string craft_id, int value = 1) => AddCount(crafted_count, craft_id, value);
    public int GetCraftCount(string craft_id) => craft_id != null ? crafted_count.GetValueOrDefault(craft_id) : 0;
    public void ResetCraftCount(string craft_id) => crafted_count.Remove(craft_id);
    public void ResetCraftCount() => crafted_count.Clear();

    public void AddKillCount(string craft_id, int value = 1) => AddCount(kill_count, craft_id, value);
    public int GetKillCount(string craft_id) => craft_id != null ? kill_count.GetValueOrDefault(craft_id) : 0;
    public void ResetKillCount(string craft_id) => kill_count.Remove(craft_id);
    public void ResetKillCount() => kill_count.Clear();

    /// <summary>
    /// A result of 0 or less removes the entry, and a missing id reads as 0: adding -5 to 3 gives
    /// -2, so the id goes.
    /// </summary>
    private static void AddCount(Dictionary<string, int> map, string id, int value)
    {
        if (string.IsNullOrEmpty(id)) return;
        int result = map.GetValueOrDefault(id) + value;
        if (result <= 0) map.Remove(id);
        else map[id] = result;
    }

    // ---- pets -------------------------------------------------------------------------------

    public void AddPet(string uid, string pet_id) => pets[uid] = new PlayerPetData { pet_id = pet_id, uid = uid };
    public void RemovePet(string uid) => pets.Remove(uid);
}
