using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Game.Tests.Core;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World;

/// <summary>
/// A headless world over tests/fixtures/world: the data registry, a live save and a game manager in a scene
/// named "Island". Scene-placed objects are put down by <see cref="Place"/> from the scene's builder.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    public const string SaveName = "worldtest";
    public const string SceneName = "Island";

    public HeadlessHost Host { get; }
    private readonly List<Action> sceneBuilders = new();

    public WorldFixture(Action? placeInScene = null)
    {
        Host = GameHost.Create("world");
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        PlayerData.NewGame(SaveName);
        if (placeInScene != null) sceneBuilders.Add(placeInScene);
        Scenes.Register(SceneName, BuildScene);
        Scenes.Register("Cave", () => new SceneObject("TheGame").AddComponent<TheGame>());
        Host.LoadScene(SceneName);
        WaitForSpawning();
    }

    private void BuildScene()
    {
        new SceneObject("TheGame").AddComponent<TheGame>();
        foreach (var build in sceneBuilders) build();
    }

    public static Template T(string key) => Assets.Get<Template>(key)!;
    public static ItemData ItemDef(string id) => ItemData.Get(id)!;
    public static PlayerData Save => PlayerData.Get()!;

    /// <summary>A template instance with an authored uid, as the designer places one.</summary>
    public static SceneObject Place(string template, Vector3 pos, string uid = "")
    {
        var obj = T(template).Instantiate(pos);
        var id = obj.GetComponent<UniqueID>();
        if (id != null) id.unique_id = uid;
        return obj;
    }

    public static T Get<T>(SceneObject obj) where T : class => obj.GetComponent<T>()!;

    public static PlayerCharacter MakePlayer(Vector3 pos, int id = 0, float interact_range = 0f)
    {
        var obj = new SceneObject("Player " + id);
        obj.Transform.Position = pos;
        return obj.AddComponent<PlayerCharacter>(p =>
        {
            p.player_id = id;
            p.interact_range = interact_range;
        });
    }

    /// <summary>Saves through the manager, then loads the file the way the game does: the save is read back from
    /// disk, its scene is loaded and the frames run until the saved world has been re-created.</summary>
    public void SaveAndReload()
    {
        Assert.True(TheGame.Get()!.Save(SaveName));
        Assert.True(TheGame.Load(SaveName));
        WaitForSpawning();
    }

    /// <summary>Steps until <paramref name="scene"/> is the active scene, then until its saved world is re-created.</summary>
    public void ArriveIn(string scene)
    {
        Assert.True(Host.StepUntil(() => Scenes.ActiveName == scene, 600), "never arrived in " + scene);
        WaitForSpawning();
    }

    /// <summary>Runs a pending scene load, then the frames until its manager ends the re-creation.</summary>
    public void WaitForSpawning()
    {
        if (Scenes.IsLoadPending) Host.Step();
        GameHost.StepUntilSpawned(Host, TheGame.Get()!);
    }

    public void Dispose() => Host.Dispose();
}
