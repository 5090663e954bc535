namespace Quenmoor.Platform;

/// <summary>The seam between the game and the disk, so tests can use a failing disk.</summary>
public interface IFileStore
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Writes to a temporary file in the same folder, flushes it, then moves it over the target.</summary>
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
    }

    public void Delete(string path) => File.Delete(path);
    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public IEnumerable<string> EnumerateFiles(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : Array.Empty<string>();
}

public static class Files
{
    public static IFileStore Store { get; set; } = new DiskFileStore();
}
