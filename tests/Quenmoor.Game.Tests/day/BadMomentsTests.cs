using System.Diagnostics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Day;

/// <summary>The day's save meets a full disk, a killed game and a damaged file.</summary>
public sealed class BadMomentsTests
{
    [Fact]
    public void A_full_disk_a_killed_game_and_a_damaged_save_lose_nothing_that_was_saved()
    {
        using var folder = SmallFolder.Create();
        string savedWorld;
        byte[] good;
        string path;

        using (var day = new FirstDay(FirstDayTests.Seed, folder.Path))
        {
            day.Run(FirstDay.Script.Take(FirstDay.SaveStep + 1));
            savedWorld = day.SavedWorld!;
            path = day.P.SavePath();
            good = File.ReadAllBytes(path);

            // the disk fills up: the save says it failed and the file on disk stays the good one
            using (folder.Fill())
            {
                day.P.Click("Pause Panel/Window/Save");
                Assert.Equal("Save failed", PausePanel.Get()!.status_text!.text);
            }
            Assert.Equal(good, File.ReadAllBytes(path));

            // play on without saving: the next tree falls, then the game is killed
            day.P.Key(Key.Escape);
            day.P.Seconds(0.5f);
            Assert.False(day.P.Game.IsPaused());
            day.FellNearest(FirstDay.Tree);
        }

        using (var day = new FirstDay(FirstDayTests.Seed, folder.Path))
        {
            // restarted: the last good save loads as it was written, the tree felled after it stands again
            day.P.OpenMenu();
            day.P.Click("Buttons/Load", "Menu UI");
            day.P.WaitForGameScene();
            FirstDay.SameWorld(savedWorld, day.DescribeWorld());

            // the file is damaged on disk: a load reports it, keeps the damaged file aside and starts afresh
            day.Pause();
            day.MenuFromPause();
            var damaged = good.Take(good.Length / 2).ToArray();
            File.WriteAllBytes(path, damaged);
            day.P.Click("Buttons/Load", "Menu UI");
            day.P.WaitForGameScene();
            Assert.Contains(day.P.Host.Log.At(LogLevel.Warning), l => l.Contains("Unreadable save kept as") && l.Contains(".bad"));
            Assert.Equal(damaged, File.ReadAllBytes(path + SaveSystem.bad_extension));
            Assert.Empty(day.P.Save.built_constructions);
            Assert.Empty(day.P.Host.Log.At(LogLevel.Error));
        }
    }
}

/// <summary>
/// A data folder that can be filled up: a small memory disk where this machine lets the test mount one, else a
/// plain folder whose writes the file store refuses while it is "full".
/// </summary>
internal sealed class SmallFolder : IDisposable
{
    public string Path { get; }
    private readonly bool mounted;

    private SmallFolder(string path, bool mounted)
    {
        Path = path;
        this.mounted = mounted;
    }

    public static SmallFolder Create()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quenmoor-small-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return new SmallFolder(path, OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", path));
    }

    /// <summary>Fills the folder until the disk says no more; disposing the result empties it again.</summary>
    public IDisposable Fill()
    {
        if (!mounted)
        {
            var disk = new FullDisk();
            Files.Store = disk;
            return new Undo(() => Files.Store = new DiskFileStore());
        }
        var filler = System.IO.Path.Combine(Path, "filler");
        try
        {
            using var f = File.OpenWrite(filler);
            var block = new byte[64 * 1024];
            while (true) f.Write(block);
        }
        catch (IOException) { }
        return new Undo(() => File.Delete(filler));
    }

    public void Dispose()
    {
        if (mounted) Run("umount", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The disk as it is when full: reads work, every write fails.</summary>
    private sealed class FullDisk : IFileStore
    {
        private readonly DiskFileStore disk = new();
        public bool Exists(string path) => disk.Exists(path);
        public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);
        public void WriteAtomic(string path, byte[] bytes) => throw new IOException("No space left on device");
        public void Delete(string path) => disk.Delete(path);
        public void Move(string from, string to, bool overwrite) => disk.Move(from, to, overwrite);
        public IEnumerable<string> EnumerateFiles(string folder, string pattern) => disk.EnumerateFiles(folder, pattern);
    }
}
