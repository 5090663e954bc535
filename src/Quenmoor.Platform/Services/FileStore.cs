using System.Runtime.InteropServices;

namespace Quenmoor.Platform;

/// <summary>The seam between the game and the disk, so tests can use a failing disk.</summary>
public interface IFileStore
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Writes to a temporary file in the same folder, flushes it, moves it over the target, then flushes the folder.</summary>
    void WriteAtomic(string path, byte[] bytes);
    void Delete(string path);
    void Move(string from, string to, bool overwrite);
    IEnumerable<string> EnumerateFiles(string folder, string pattern);
}

public sealed class DiskFileStore : IFileStore
{
    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
        // the rename lives in the folder's entry list: without this a power cut can undo a reported save
        FolderFlush.Flush(dir);
    }

    public void Delete(string path) => File.Delete(path);

    public void Move(string from, string to, bool overwrite)
    {
        File.Move(from, to, overwrite);
        FolderFlush.Flush(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    public IEnumerable<string> EnumerateFiles(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : Array.Empty<string>();
}

/// <summary>Flushes a folder's entry list to disk where the system allows opening a folder (not on Windows).</summary>
public static class FolderFlush
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    public static bool IsSupported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>True when the folder's entries reached the disk; false (never a throw) where that cannot be done.</summary>
    public static bool Flush(string folder)
    {
        if (!IsSupported) return false;
        try
        {
            int fd = Open(folder, 0); // read-only; the flag value is the same on every system that allows it
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}

public static class Files
{
    public static IFileStore Store { get; set; } = new DiskFileStore();

    /// <summary>Most kept-aside copies of one file; the digits are counted in the longest derived file name.</summary>
    public const int MaxKeptCopies = 9999;

    /// <summary>The first free kept-aside name: path.bad, then path.bad2, path.bad3, ...; none when all are taken.</summary>
    public static string? FreeKeptName(string path)
    {
        for (int n = 1; n <= MaxKeptCopies; n++)
        {
            var name = n == 1 ? path + ".bad" : path + ".bad" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!Store.Exists(name)) return name;
        }
        return null;
    }

    /// <summary>Moves a damaged file to a fresh kept-aside name, never over an earlier copy; the new name, or none when it could not.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            var target = FreeKeptName(path);
            if (target == null) return null;
            Store.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("File could not be kept aside: " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Writes an exact copy of a file's bytes to a fresh kept-aside name; the name, or none when it could not.</summary>
    public static string? KeepCopy(string path, byte[] bytes)
    {
        try
        {
            var target = FreeKeptName(path);
            if (target == null) return null;
            Store.WriteAtomic(target, bytes);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("File could not be kept aside: " + path + ": " + e.Message);
            return null;
        }
    }
}
