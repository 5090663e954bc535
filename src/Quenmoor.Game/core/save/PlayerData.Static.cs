namespace QuenmoorEngine;

public sealed partial class PlayerData
{
    /// <summary>The save name the live data belongs to.</summary>
    public static string file_loaded = "";
    public static PlayerData? player_data;

    public const string DefaultSaveName = "player";

    static PlayerData() => Quenmoor.Platform.StaticState.Register(() =>
    {
        file_loaded = "";
        player_data = null;
    });

    public static PlayerData? Get() => player_data;

    public static string GetLastSave()
    {
        var name = SaveSystem.GetLastSave();
        return string.IsNullOrEmpty(name) ? DefaultSaveName : name;
    }

    public static PlayerData NewGame() => NewGame(GetLastSave());

    public static PlayerData NewGame(string filename)
    {
        file_loaded = filename;
        var data = new PlayerData(filename);
        player_data = data;
        data.FixData();
        return data;
    }

    /// <summary>Reads the save unless it is already live; none when it could not be read.</summary>
    public static PlayerData? Load(string filename)
    {
        if (player_data == null || file_loaded != filename)
        {
            player_data = SaveSystem.LoadFile(filename);
            if (player_data != null)
            {
                file_loaded = filename;
                player_data.FixData();
                // the name it was loaded under wins over the name stored inside a copied or renamed file
                player_data.filename = filename;
            }
        }
        return player_data;
    }

    /// <summary>The live data if any; else the save of that name; else a fresh game under it.</summary>
    public static PlayerData AutoLoad(string filename)
    {
        if (player_data == null) Load(filename);
        return player_data ?? NewGame(filename);
    }

    public static PlayerData LoadLast() => AutoLoad(GetLastSave());

    public static bool HasSave(string filename) => SaveSystem.DoesFileExist(filename);

    public static bool HasLastSave() => HasSave(GetLastSave());

    /// <summary>Stamps and writes the data; the last-save name moves only when the file was written.</summary>
    public static bool Save(string filename, PlayerData? data)
    {
        if (data == null || string.IsNullOrEmpty(filename)) return false;
        data.filename = filename;
        data.last_save = DateTime.Now;
        data.version = Quenmoor.Platform.AppInfo.Version;
        file_loaded = filename;
        player_data = data;
        if (!SaveSystem.SaveFile(filename, data)) return false;
        SaveSystem.SetLastSave(filename);
        return true;
    }

    public static void Unload()
    {
        player_data = null;
        file_loaded = "";
    }

    public static void Delete(string filename)
    {
        if (player_data != null && file_loaded == filename)
        {
            var fresh = new PlayerData(filename);
            fresh.FixData();
            player_data = fresh;
        }
        SaveSystem.DeleteFile(filename);
    }

    public static bool IsLoaded() => player_data != null && !string.IsNullOrEmpty(file_loaded);
}
