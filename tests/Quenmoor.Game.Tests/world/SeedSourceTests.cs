/*
 * Plays the shipped content without a display to check that a starting player can get seeds and
 * saplings. NewWorld goes from the menu through a new game to the generated game scene and waits
 * until spawning is over; both tests then search that world for grass or trees. Plants are cut or
 * felled through the game's own damage and kill calls, and Lying reads the resulting drops off the
 * ground. Drops depend on chance, so the tests rely on the fixed seed for a repeatable run.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Navigation;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World;

/// <summary>A player who starts on any island finds something to sow: grass gives seeds, felled trees saplings.</summary>
public sealed class SeedSourceTests
{
    /// <summary>
    /// Changed content or a different order of random draws can alter what drops under this seed,
    /// and so upset the checks that expect a chance drop.
    /// </summary>
    private const int Seed = 21;

    /// <summary>A new game in the shipped game scene, its world generated from a fixed seed.</summary>
    private static HeadlessHost NewWorld()
    {
        var host = HeadlessHost.Create(Path.Combine(GameHost.RepoRoot(), "content"), new[] { typeof(TheData).Assembly });
        // Seeded before any scene loads, so that world generation and the later drops draw from
        // the same known start.
        Rng.Seed(Seed);
        host.LoadScene("MainMenu");
        // The new game's data has to be in place before the game scene loads, because the scene
        // builds its world from it.
        PlayerData.NewGame("seeds");
        host.LoadScene(TheGame.GameSceneName);
        GameHost.StepUntilSpawned(host, TheGame.Get()!);
        host.Step(10);
        return host;
    }

    private static bool Drops(Destructible d, string itemId) => Day.FirstDay.Drops(d, itemId);

    /// <summary>
    /// Destroyed items may still be listed for a while, so only living ones count.
    /// </summary>
    private static List<Item> Lying(string id) => Item.GetAll().Where(i => EngineObject.Alive(i) && i.data?.id == id).ToList();

    private static SpawnManager StartIsland()
    {
        var at = PlayerCharacter.GetFirst()!.GetPosition();
        // Takes the island whose centre is nearest to the first player as the one the game started
        // on.
        return Scenes.FindAll<SpawnManager>().OrderBy(i => Vector3.Distance(i.Transform.Position, at)).First();
    }

    private static bool Walkable(Vector3 from, Destructible to)
    {
        var path = new NavMeshPath();
        // A returned path may stop short of its goal, so the status must be Complete. The end may
        // also lie beside the plant, so the last corner need only come within 1.5 plus hit_range,
        // for example 2.5 for a hit_range of 1.
        return NavMesh.CalculatePath(from, to.Transform.Position, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.Complete
            && Vector3.Distance(path.Corners[^1], to.Transform.Position) < 1.5f + to.hit_range;
    }

    [Fact]
    public void Every_island_grows_grass_and_cutting_it_gives_fibre_and_now_and_then_a_seed()
    {
        using var host = NewWorld();
        var islands = Scenes.FindAll<SpawnManager>();
        // Ids are counted once each, so two islands of the same kind would not make up for a
        // missing one.
        Assert.Equal(4, islands.Select(i => i.isleData!.id).Distinct().Count());
        foreach (var island in islands)
        {
            var tufts = island.GetComponentsInChildren<Destructible>().Where(d => d.GetComponent<Spawnable>()?.data?.id == "grass").ToList();
            Assert.True(tufts.Count >= 4, island.isleData!.id + " has " + tufts.Count + " grass tufts");
            // a player who starts there can walk up to every one, none stands behind the sea walls
            foreach (var t in tufts)
                Assert.True(Walkable(island.playerSpawn!.Position, t), "a tuft on " + island.isleData!.id + " out of reach at " + t.Transform.Position);
        }

        // the start island's grass, cut bare-handed tuft by tuft: fibre every time, a seed now and then
        var start = StartIsland();
        var grass = start.GetComponentsInChildren<Destructible>().Where(d => d.GetComponent<Spawnable>()?.data?.id == "grass").ToList();
        Assert.All(grass, g => Assert.True(Drops(g, "carrot_seed") && Drops(g, "wheat_seed") && Drops(g, "fibre")));
        var hero = PlayerCharacter.GetFirst()!;
        Assert.All(grass, g => Assert.True(Vector3.Distance(g.Transform.Position, hero.GetPosition()) < 15f, "a tuft lies off the start island"));
        Assert.Null(grass[0].required_item);
        foreach (var g in grass)
        {
            // Counted anew before each strike, so the check below demands exactly one more fibre
            // from this tuft, whatever the earlier ones left.
            int fibre = Lying("fibre").Count;
            // Uses the hero's own attack damage and not Kill, so grass too tough for bare hands
            // fails the test.
            g.TakeDamage(hero, hero.GetComponent<PlayerCharacterCombat>()!.GetAttackDamage(g));
            Assert.True(g.IsDead(), "one bare-handed strike cuts a tuft");
            Assert.Equal(fibre + 1, Lying("fibre").Count);
        }
        host.Step(2);
        var seeds = Lying("carrot_seed").Concat(Lying("wheat_seed")).ToList();
        Assert.NotEmpty(seeds);
        // each seed lies on the ground within reach of where its tuft stood
        Assert.All(seeds, s => Assert.Contains(grass, g => Vector3.Distance(g.Transform.Position, s.Transform.Position) <= 1.01f));
        // A seed without a plant prefab could be picked up but never sown.
        Assert.All(seeds, s => Assert.NotNull(s.data!.plant_data?.plant_prefab));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_felled_tree_can_leave_a_sapling_that_grows_into_a_tree_to_fell_again()
    {
        using var host = NewWorld();
        var hero = PlayerCharacter.GetFirst()!;
        var trees = Destructible.GetAll().Where(d => d.GetComponent<Spawnable>()?.data?.id == "tree")
            .OrderBy(t => Vector3.Distance(t.Transform.Position, hero.GetPosition())).Take(12).ToList();
        var loot = trees[0].loots.OfType<LootData>().Single(l => l.item?.id == "sapling");
        // Keeps the sapling a matter of chance. At the lower bound of 0.05, twelve trees would all
        // give none in about 54 of 100 runs, which is why the result leans on the seed.
        Assert.InRange(loot.probability, 0.05f, 0.95f);

        Item? sapling = null;
        foreach (var tree in trees)
        {
            tree.Kill();
            // The drop appears within the Kill call, so no frame has to pass, and felling stops at
            // the first sapling.
            sapling = Lying("sapling").FirstOrDefault();
            if (sapling != null) break;
        }
        Assert.True(sapling != null, "no sapling from twelve trees");

        // sown, it grows through its stages into a tree that is felled like any other
        var data = sapling!.data!.plant_data!;
        // Plant data and position are taken before the item is destroyed, since both are needed to
        // sow it.
        var at = sapling.Transform.Position;
        EngineObject.Destroy(sapling.SceneObject);
        var young = Plant.Create(data, at, 0)!;
        Assert.Equal(2, data.growth_stage_prefabs.Length);
        Assert.False(young.IsFullyGrown());
        string uid = young.GetUID();
        young.GrowPlant();
        host.Step(2);
        // Looked up again by uid, which carries over from stage to stage, so the test does not
        // depend on the young object still being there.
        var grown = Plant.GetAll().Single(p => p.GetUID() == uid);
        Assert.True(grown.IsFullyGrown());
        // With two stage prefabs the stages are 0 and 1, so one growth step reaches the last.
        Assert.Equal(1, PlayerData.Get()!.sowed_plants[uid].growth_stage);
        var wood = grown.GetDestructible()!;
        Assert.Equal("woodcutting", wood.xp_type);
        Assert.True(Drops(wood, "wood") && Drops(wood, "sapling"));
        Assert.True(grown.GetSelectable()!.HasGroup(Quenmoor.Platform.Content.Assets.Get<GroupData>("groups/trees")), "axes fell it faster, as any tree");
        // Trees felled earlier have left wood lying, so only the increase counts.
        int logs = Lying("wood").Count;
        wood.Kill();
        Assert.True(Lying("wood").Count > logs);
        host.Step(2);
        // Felling also takes the plant out of the saved data; an entry left behind would still
        // stand for a plant that is gone.
        Assert.False(PlayerData.Get()!.sowed_plants.ContainsKey(uid));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}
