using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

/// <summary>Headless hosts over the game assembly and the test fixtures.</summary>
internal static class GameHost
{
    public static HeadlessHost Create(string? fixture = null, string? dataFolder = null) =>
        HeadlessHost.Create(fixture == null ? FixtureRoot("game-core") : FixtureRoot(fixture), new[] { typeof(TheData).Assembly }, dataFolder);

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quenmoor.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    public static string FixtureRoot(string name) => Path.Combine(RepoRoot(), "tests", "fixtures", name);

    /// <summary>A manager in the active scene over the given live save; its creation step runs at once.</summary>
    public static TheGame StartGame(PlayerData save)
    {
        PlayerData.player_data = save;
        PlayerData.file_loaded = save.filename;
        return new SceneObject("Game").AddComponent<TheGame>();
    }

    /// <summary>Steps until <paramref name="game"/> raises its end of spawning; the frames it took.</summary>
    public static int StepUntilSpawned(HeadlessHost host, TheGame game)
    {
        bool ended = false;
        game.OnEndSpawning += () => ended = true;
        long start = EngineTime.Frame;
        Assert.True(host.StepUntil(() => ended, 2000), "the saved world was never re-created");
        return (int)(EngineTime.Frame - start);
    }
}

/// <summary>A disk whose writes fail once <see cref="FailWrites"/> is set; reads go to the real disk.</summary>
internal sealed class FailingDisk : IFileStore
{
    private readonly DiskFileStore disk = new();
    public bool FailWrites { get; set; }

    public bool Exists(string path) => disk.Exists(path);
    public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

    public void WriteAtomic(string path, byte[] bytes)
    {
        if (FailWrites) throw new IOException("disk full");
        disk.WriteAtomic(path, bytes);
    }

    public void Delete(string path) => disk.Delete(path);
    public void Move(string from, string to, bool overwrite) => disk.Move(from, to, overwrite);
    public IEnumerable<string> EnumerateFiles(string folder, string pattern) => disk.EnumerateFiles(folder, pattern);
}

/// <summary>Test scenes over the game's own content.</summary>
internal static class FixtureScenes
{
    /// <summary>The game scene with a small hand-made island instead of the generated world, for tests that need
    /// its authored trees, rocks and items.</summary>
    public const string HandMadeIsland = "HandMadeIsland";

    /// <summary>Registers the fixture scenes on <paramref name="host"/>; gives the hand-made island's name.</summary>
    public static string Register(HeadlessHost host)
    {
        host.AddScenes(GameHost.FixtureRoot("handmade-island"));
        return HandMadeIsland;
    }
}
