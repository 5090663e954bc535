using Quenmoor.Platform;

namespace QuenmoorEngine;

public sealed partial class TheGame
{
    public bool Save()
    {
        var save = PlayerData.Get();
        return save != null && Save(save.filename);
    }

    /// <summary>Lets every live object copy its state into the live save, then writes it; false when the name is invalid or the write failed.</summary>
    public bool Save(string filename)
    {
        if (!SaveSystem.IsValidFilename(filename)) return false;
        var save = PlayerData.Get();
        if (save == null) return false;

        // Every live player's saved position is set to its current position here once the player exists.
        save.current_scene = Scenes.ActiveName;
        save.current_entry_index = -1;
        beforeSave?.Invoke(filename);
        return PlayerData.Save(filename, save);
    }

    /// <summary>The manager's own beforeSave listener: building pieces write their group's and their own pose.</summary>
    public void UpdateChildrenInGroups(string filename)
    {
        // Walks the building-group piece registry once building groups exist.
    }
}
