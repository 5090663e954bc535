namespace QuenmoorEngine;

// Skill levels: experience drives them, so felling, mining, crafting and kills raise their skills.
public sealed partial class PlayerCharacterAttribute
{
    public int GetLevel(string id) => CharacterData?.GetLevel(id) ?? 1;
    public int GetXP(string id) => CharacterData?.GetXP(id) ?? 0;

    /// <summary>Adds experience to a skill, then gains every level it now reaches.</summary>
    public void GainXP(string id, int xp)
    {
        var data = CharacterData;
        if (data == null || string.IsNullOrEmpty(id) || xp == 0) return;
        data.GainXP(id, xp);
        CheckLevel(id);
    }

    public void CheckLevel(string id)
    {
        var data = CharacterData;
        if (data == null || string.IsNullOrEmpty(id)) return;
        // each step moves to a different asset, so a skill can never gain more levels than it has assets
        for (int guard = LevelData.level_data.Count; guard > 0; guard--)
        {
            int level = data.GetLevel(id);
            var current = LevelData.GetLevel(id, level);
            var next = LevelData.GetLevel(id, level + 1);
            if (current == null || next == null || ReferenceEquals(current, next)) return;
            if (data.GetXP(id) < next.xp_required) return;
            GainLevel(id);
        }
    }

    public void GainLevel(string id)
    {
        var data = CharacterData;
        if (data == null) return;
        data.GainLevel(id);
        var reached = LevelData.GetLevel(id, data.GetLevel(id));
        var crafter = GetComponent<PlayerCharacterCraft>();
        foreach (var craft in reached?.unlock_craft ?? Array.Empty<CraftData>())
            if (craft != null) crafter?.LearnCraft(craft.id);
        character?.PlayLevelUpFX();
        onGainLevel?.Invoke();
    }
}
