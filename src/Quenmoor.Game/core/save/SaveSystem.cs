using System.Text;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// Saved games on disk, one file per save name in the data folder, and the name of the last save in the
/// preferences. Every operation checks the name with one portable rule, so no name leaves the data folder.
/// </summary>
public static class SaveSystem
{
    public const string last_save_key = "last_save_quenmoor";
    public const string extension = ".quenmoor";
    public const string bad_extension = ".bad";
    /// <summary>Longest name, in UTF-8 bytes, whose longest derived file (".quenmoor.bad" and a copy number of four digits) still fits a 255-byte file name.</summary>
    public const int MaxNameBytes = 255 - 17;

    // device names that open a device instead of a file, whatever follows them; COM and LPT take a digit or a superscript one, two or three
    private static readonly string[] ReservedNames = { "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$" };
    private const string ReservedNumbered = "0123456789\u00b9\u00b2\u00b3";

    private const string ForbiddenChars = ".\\/:*?\"<>|";

    /// <summary>
    /// A name that is a plain file name on every platform, one rule for save, load, delete and the stored
    /// last-save name: no dot, separator, control or reserved character, no unpaired surrogate (two names
    /// would share one file), no device name, no trailing space, not too long.
    /// </summary>
    public static bool IsValidFilename(string? filename)
    {
        if (string.IsNullOrWhiteSpace(filename)) return false;
        for (int i = 0; i < filename.Length; i++)
        {
            char c = filename[i];
            if (char.IsControl(c) || ForbiddenChars.Contains(c)) return false;
            if (char.IsHighSurrogate(c) && i + 1 < filename.Length && char.IsLowSurrogate(filename[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        if (filename[^1] == ' ') return false;
        if (Encoding.UTF8.GetByteCount(filename) > MaxNameBytes) return false;
        foreach (var reserved in ReservedNames)
            if (string.Equals(filename, reserved, StringComparison.OrdinalIgnoreCase)) return false;
        if (filename.Length == 4 && ReservedNumbered.Contains(filename[3])
            && (filename.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || filename.StartsWith("LPT", StringComparison.OrdinalIgnoreCase)))
            return false;
        return true;
    }

    public static string GetFilePath(string filename) => AppPaths.DataFolder + "/" + filename + extension;

    /// <summary>Writes the whole graph atomically; false (and the previous save kept) when the name is invalid or the write failed.</summary>
    public static bool SaveFile(string filename, PlayerData data)
    {
        if (!IsValidFilename(filename) || data == null) return false;
        try
        {
            var bytes = SaveJson.Encode(data);
            Files.Store.WriteAtomic(GetFilePath(filename), bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Info("Error Saving Data " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The saved graph, repaired, or none. A file that does not load is moved aside to a numbered
    /// name.quenmoor.bad so a fresh game cannot overwrite it; a file that loads only after a repair is
    /// logged member by member and copied aside byte for byte before anything can overwrite it.
    /// </summary>
    public static PlayerData? LoadFile(string filename)
    {
        if (!DoesFileExist(filename)) return null;
        var path = GetFilePath(filename);
        try
        {
            var bytes = Files.Store.ReadAllBytes(path);
            var repairs = new SaveRepairs();
            var data = SaveJson.Decode(bytes, repairs);
            if (data != null)
            {
                data.FixData(repairs);
                if (repairs.Count > 0) KeepRepaired(path, bytes, repairs);
                return data;
            }
            Log.Info("Error Loading Data " + "the file is not a saved game");
        }
        catch (Exception e)
        {
            Log.Info("Error Loading Data " + e.Message);
        }
        SetAside(path);
        return null;
    }

    private static void KeepRepaired(string path, byte[] bytes, SaveRepairs repairs)
    {
        var file = Path.GetFileName(path);
        foreach (var line in repairs.Lines) Log.Warning("Save " + file + " repaired: " + line);
        var kept = Files.KeepCopy(path, bytes);
        Log.Warning(kept != null ? "The save as it was read is kept as " + kept : "The save as it was read could not be kept aside");
    }

    private static void SetAside(string path)
    {
        var kept = Files.KeepAside(path);
        Log.Warning(kept != null ? "Unreadable save kept as " + kept : "Unreadable save could not be moved aside: " + path);
    }

    public static bool DoesFileExist(string filename) => IsValidFilename(filename) && Files.Store.Exists(GetFilePath(filename));

    public static void DeleteFile(string filename)
    {
        if (!IsValidFilename(filename)) return;
        var path = GetFilePath(filename);
        try
        {
            if (Files.Store.Exists(path)) Files.Store.Delete(path);
        }
        catch (Exception e)
        {
            Log.Warning("Save could not be deleted: " + e.Message);
        }
    }

    /// <summary>The save names in the data folder, in listing order, each once.</summary>
    public static List<string> GetAllSave()
    {
        var names = new List<string>();
        IEnumerable<string> files;
        try { files = Files.Store.EnumerateFiles(AppPaths.DataFolder, "*").ToList(); }
        catch (Exception e)
        {
            Log.Warning("Saves could not be listed: " + e.Message);
            return names;
        }
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (!name.EndsWith(extension, StringComparison.Ordinal)) continue;
            int dot = name.IndexOf('.');
            var stem = name[..dot];
            if (!names.Contains(stem)) names.Add(stem);
        }
        return names;
    }

    /// <summary>Remembers the name (a valid one only) and flushes the preferences so a crash cannot forget it.</summary>
    public static void SetLastSave(string filename)
    {
        if (!IsValidFilename(filename)) return;
        if (Preferences.GetString(last_save_key) == filename && Preferences.HasKey(last_save_key)) return;
        Preferences.SetString(last_save_key, filename);
        Preferences.Save();
    }

    /// <summary>The stored name; empty when none is stored or the stored text is not a valid name.</summary>
    public static string GetLastSave()
    {
        var name = Preferences.GetString(last_save_key);
        return IsValidFilename(name) ? name : "";
    }
}
