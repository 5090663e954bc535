using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Game.Tests.Core;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World;

/// <summary>Draws handed out from a script, in order; a draw of the wrong kind or out of range is noted.</summary>
internal sealed class ScriptedRandom : IRandom
{
    private readonly Queue<object> draws;
    public readonly List<string> Faults = new();

    public ScriptedRandom(params object[] script) => draws = new Queue<object>(script);

    public int Left => draws.Count;

    public float Value()
    {
        if (draws.TryDequeue(out var next) && next is float f) return f;
        Faults.Add("a value was drawn where the script has " + (next ?? "nothing"));
        return 0f;
    }

    public int Range(int min, int maxExclusive)
    {
        if (draws.TryDequeue(out var next) && next is int i && i >= min && (i < maxExclusive || maxExclusive <= min)) return i;
        Faults.Add($"Range({min}, {maxExclusive}) was drawn where the script has {next ?? "nothing"}");
        return min;
    }
}

/// <summary>
/// A new game over tests/fixtures/islands in a scene holding a manager and an island-grid generator: it
/// generates as the scene starts. Progress reports and the end of spawning are noted with their frames.
/// </summary>
internal sealed class IslandGrid : IDisposable
{
    public const string SceneName = "Isles";
    public const string SaveName = "islandtest";

    public HeadlessHost Host { get; }
    public readonly List<(float progress, bool worldGen, long frame)> Progress = new();
    public long EndFrame = -1;
    public SceneObject Player = null!;

    public IslandGrid(Action<WorldGridInstancer>? configure = null, IRandom? random = null, bool run = true)
    {
        Host = GameHost.Create("islands");
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        PlayerData.NewGame(SaveName);
        Scenes.Register(SceneName, () =>
        {
            if (random != null) WorldGridInstancer.Random = random;
            var game = new SceneObject("TheGame").AddComponent<TheGame>();
            game.OnEndSpawning += () => EndFrame = EngineTime.Frame;
            Player = new SceneObject("Player");
            Player.Transform.Position = new Vector3(-50, 0, -50);
            var grid = new SceneObject("World Grid").AddComponent<WorldGridInstancer>(g =>
            {
                g.width = 2;
                g.height = 2;
                g.cellSize = 10;
                g.spawns = Assets.Get<SpawnPrefabs>("worldgen/grid");
                g.mainSpawns = new Template?[] { T("world/isle") };
                g.playerTransform = Player.Transform;
                configure?.Invoke(g);
            });
            grid.OnProgressChanged += (p, flag) => Progress.Add((p, flag, EngineTime.Frame));
        });
        Host.LoadScene(SceneName);
        if (run) WaitForSpawning();
    }

    public static Template T(string key) => Assets.Get<Template>(key)!;
    public static PlayerData Save => PlayerData.Get()!;
    public static WorldGridInstancer Grid => WorldGridInstancer.Get()!;

    public void WaitForSpawning()
    {
        if (Scenes.IsLoadPending) Host.Step();
        GameHost.StepUntilSpawned(Host, TheGame.Get()!);
    }

    /// <summary>The recorded spawned objects, in the order they were recorded.</summary>
    public static List<SpawnedData> Records() => Save.spawned_objects.Values.ToList();

    public void Dispose() => Host.Dispose();
}
