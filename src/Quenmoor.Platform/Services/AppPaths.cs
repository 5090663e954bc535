/*
 * Works out the user-data and content folders on first read and caches them, so later environment
 * changes go unseen and a path set late reaches only later reads. Reading a path creates nothing
 * on disk; EnsureDataFolder does that for the data folder. The version string is independent of
 * both.
 */
namespace Quenmoor.Platform;

/// <summary>Where user data and designer content live. Both overridable: by the command line, QUENMOOR_DATA, or tests.</summary>
public static class AppPaths
{
    private static string? dataFolder;
    private static string? contentRoot;

    public static string DataFolder
    {
        get => dataFolder ??= DefaultDataFolder();
        set => dataFolder = value;
    }

    public static string ContentRoot
    {
        get => contentRoot ??= Path.Combine(AppContext.BaseDirectory, "content");
        set => contentRoot = value;
    }

    public static string DefaultDataFolder()
    {
        var env = Environment.GetEnvironmentVariable("QUENMOOR_DATA");
        // Taken exactly as given, with no subfolder added.
        if (!string.IsNullOrEmpty(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Tested before the platform check, so it wins on Windows too: /x gives /x/quenmoor.
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "quenmoor");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quenmoor");
        return Path.Combine(home, ".local", "share", "quenmoor");
    }

    /// <summary>Creates the data folder; false with an error logged when it cannot be made.</summary>
    public static bool EnsureDataFolder()
    {
        try
        {
            // Also succeeds when the folder already exists, so repeated calls return true.
            Directory.CreateDirectory(DataFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot create the data folder '{DataFolder}': {e.Message}");
            return false;
        }
    }
}

public static class AppInfo
{
    public static string Version { get; set; } = "0.1.0";
}
