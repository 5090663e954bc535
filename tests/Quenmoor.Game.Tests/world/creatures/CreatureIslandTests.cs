/*
 * Runs the fixture island in a headless engine and checks wild animals through real frames.
 * Island() gives each test a fresh host that is already past spawning, and Animal() finds a placed
 * animal by its uid. One test builds creatures straight from their definitions. The other two move
 * the player near an animal and step until the animal's state or the player's health changes.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World.Creatures;

/// <summary>The hand-made island test scene, with its seven wild animals.</summary>
public sealed class CreatureIslandTests
{
    private static HeadlessHost Island()
    {
        var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        // the start menu's kept data manager, with the definitions
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game_data"));
        host.LoadScene(Core.FixtureScenes.Register(host));
        host.Step(10);
        // Spawning takes a number of frames, and the game object may not exist at first, so the
        // pattern tolerates null and the wait gives up after 1200 frames.
        Assert.True(host.StepUntil(() => TheGame.Get() is { } g && !g.IsSpawning() && !g.IsPaused(), 1200));
        Assert.Empty(host.Log.At(LogLevel.Error));
        Assert.Equal(7, Character.GetAll().Count);
        return host;
    }

    /// <summary>
    /// Both lookups are asserted non-null only for the compiler, so a uid missing from the scene
    /// ends in a null reference, not a failed assertion.
    /// </summary>
    private static AnimalWild Animal(string uid) => Character.GetByUID(uid)!.GetComponent<AnimalWild>()!;

    [Fact]
    public void Every_wild_animal_definition_builds_a_walking_creature()
    {
        using var host = Island();
        foreach (var id in new[] { "rabbit", "deer", "boar", "wolf", "bear", "crab", "owl_statue" })
        {
            var data = CharacterData.Get(id);
            Assert.True(data != null, id);
            // No frame is stepped inside the loop, so the checks below see only what Create builds
            // at once. All creatures share this spot, and each is destroyed before the next is
            // made.
            var c = Character.Create(data, new Vector3(0f, 0f, -6f));
            Assert.True(c != null, id);
            Assert.NotNull(c.rigid);
            Assert.NotEmpty(c.colliders);
            Assert.NotNull(c.GetComponent<AnimalWild>());
            Assert.NotNull(c.GetComponentInChildren<Quenmoor.Platform.Animation.Animator>());
            Assert.True(c.bounds_extent.Y > 0.1f);
            EngineObject.Destroy(c.SceneObject);
        }
        Assert.DoesNotContain(host.Log.At(LogLevel.Warning), w => w.Contains("Creature", StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_kills_the_boar_which_fights_back_and_drops_its_meat()
    {
        using var host = Island();
        var player = PlayerCharacter.GetFirst()!;
        var boar = Animal("fresh_boar_01");
        host.Step(30);
        var spot = boar.Transform.Position;
        player.Transform.Position = spot + new Vector3(0f, 0f, -2f);
        host.Step(2);

        // a hit right after a wander move gets no reaction; a later one does
        for (int i = 0; i < 10 && boar.state != AnimalState.Attack; i++)
        {
            // One point per hit provokes the boar without killing it: at most ten hits, half a
            // second apart at 60 frames per second.
            boar.destruct!.TakeDamage(player, 1);
            host.Step(30);
        }
        Assert.Equal(AnimalState.Attack, boar.state);
        Assert.Same(player, boar.character!.attack_player);
        // Health is read once the boar is attacking, so the drop awaited over the next 480 frames
        // is measured from here.
        float hp = player.SaveData!.GetAttributeValue(AttributeType.Health);
        Assert.True(host.StepUntil(() => player.SaveData!.GetAttributeValue(AttributeType.Health) < hp, 60 * 8), "the boar never struck");

        while (!boar.IsDead()) boar.destruct!.TakeDamage(player, 30);
        // No frame runs after the killing blow, so the state, the dropped meat and the kill count
        // must all be set within TakeDamage.
        Assert.Equal(AnimalState.Dead, boar.state);
        Assert.Contains(Item.GetAll(), i => i.data?.id == "raw_meat" && Vector3.Distance(i.Transform.Position, boar.Transform.Position) < 3f);
        Assert.Equal(1, player.SaveData!.GetKillCount("boar"));
    }

    [Fact]
    public void The_wolf_comes_for_a_player_in_its_view()
    {
        using var host = Island();
        var player = PlayerCharacter.GetFirst()!;
        var wolf = Animal("fresh_wolf_01");
        host.Step(2);
        var w = wolf.Transform.Position;
        // The player is put four units straight ahead of the wolf, which then has 120 frames to
        // notice without being hit first.
        player.Transform.Position = w + wolf.Transform.Forward * 4f;
        Assert.True(host.StepUntil(() => wolf.state == AnimalState.Attack, 120), "the wolf never noticed");
        float hp = player.SaveData!.GetAttributeValue(AttributeType.Health);
        Assert.True(host.StepUntil(() => player.SaveData!.GetAttributeValue(AttributeType.Health) < hp, 60 * 8), "the wolf never struck");
    }
}
