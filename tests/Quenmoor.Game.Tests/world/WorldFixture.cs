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

    /// <summary>Writes the save, forgets it, reloads it from disk and rebuilds <paramref name="scene"/> with its
    /// scene-placed objects; then re-creates the run-time objects from their records the way the saved-world
    /// loader does (constructions, plants, spawned objects, dropped items; each only in its record's scene).</summary>
    public void SaveAndReload(string scene = SceneName)
    {
        Assert.True(PlayerData.Save(SaveName, PlayerData.Get()));
        PlayerData.Unload();
        Host.LoadScene(scene);
        Assert.NotNull(PlayerData.Get());
        RecreateSavedObjects();
        Host.Step();
    }

    public static void RecreateSavedObjects()
    {
        var save = Save;
        foreach (var uid in save.built_constructions.Keys.ToArray()) Construction.Spawn(uid, null);
        foreach (var uid in save.sowed_plants.Keys.ToArray()) Plant.Spawn(uid, null);
        foreach (var uid in save.spawned_objects.Keys.ToArray()) Spawnable.Spawn(uid, null);
        foreach (var uid in save.dropped_items.Keys.ToArray()) Item.Spawn(uid, null);
    }

    public void Dispose() => Host.Dispose();
}
