/*
 * Checks how an island placed by the grid generator fills itself: objects and props on marker
 * vertices first, then creatures over the following frames, with records in the save. Most tests
 * use a grid cut down to one island, so that the counts can be worked out by hand. Others
 * instantiate an island or run a marker directly, without the generator. The last one saves a
 * generated world, loads it and compares snapshots keyed by uid.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.IslandGrid;

namespace Quenmoor.Game.Tests.World;

/// <summary>Islands placed by the generator fill themselves with objects, props and creatures.</summary>
public sealed class IslandSpawnerTests
{
    /// <summary>
    /// Reduces the grid to a single cell that must become an island. Without spawns there is no
    /// debris, so the island is the first record; the generator also logs a warning about that,
    /// which is why tests using this setup look for particular warnings and not for a clean log.
    /// </summary>
    private static void OneIsland(WorldGridInstancer g, string template)
    {
        g.width = 1;
        g.height = 1;
        g.probability = 1f;
        g.spawns = null;
        g.mainSpawns = new Template?[] { T(template) };
    }

    /// <summary>
    /// Selects by parentage and not by distance, so an object counts wherever it lies, as long as
    /// it hangs below the island.
    /// </summary>
    private static List<Spawnable> OnIsland(SpawnManager island) =>
        Spawnable.GetAll().Where(s => s.Transform.IsChildOf(island.Transform)).ToList();

    [Fact]
    public void An_island_puts_one_object_on_every_marker_vertex_in_one_frame_then_its_creatures_one_per_frame()
    {
        Rng.Seed(11);
        using var grid = new IslandGrid(g => OneIsland(g, "world/isle_full"), run: false);
        SpawnManager? island = null;
        // Stepping stops in the very frame in which the first objects appear. The fixture was told
        // not to run to the end, because the counts below must be taken before any creature
        // arrives.
        Assert.True(grid.Host.StepUntil(() => (island = Scenes.FindFirst<SpawnManager>()) != null && OnIsland(island).Count > 0, 600));

        var placed = OnIsland(island!);
        var mains = placed.Where(s => s.data!.id is "tree" or "bush").ToList();
        var props = placed.Where(s => s.data!.id == "pebble").ToList();
        Assert.Equal(12, mains.Count);
        // Props are drawn at random, from none up to 24, which is two for each of the 12 main
        // objects.
        Assert.InRange(props.Count, 0, 24);
        var grove = island!.mainPrefabs[0]!;
        // Mesh vertices are in the marker's local space and have to be brought into world space
        // before they can be compared with object positions.
        var vertices = grove.MarkerMesh!.vertices.Select(grove.Transform.TransformPoint).ToList();
        Assert.All(mains, m => Assert.Contains(vertices, v => Vector3.Distance(v, m.Transform.Position) < 1e-3f));
        // a prop lies 2 from a tree, at its height
        Assert.All(props, p => Assert.Contains(mains, m => m.data!.id == "tree"
            && MathF.Abs(Vector3.Distance(m.Transform.Position, p.Transform.Position) - 2f) < 1e-3f
            && MathF.Abs(m.Transform.Position.Y - p.Transform.Position.Y) < 1e-4f));
        Assert.All(placed, s => Assert.Same(grove.Transform, s.Transform.Parent));
        Assert.Empty(Character.GetAll());

        // the creatures of the main points come one per frame, all of one kind
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            grid.Host.Step();
            counts.Add(Character.GetAll().Count);
        }
        // Three creature points give one creature in each of three frames; the fourth frame adds
        // none, which shows that the series has ended.
        Assert.Equal(new[] { 1, 2, 3, 3 }, counts);
        Assert.Single(Character.GetAll().Select(c => c.data!.id).Distinct());
        Assert.Equal(placed.Count, OnIsland(island).Count);

        Assert.True(grid.Host.StepUntil(() => grid.EndFrame > 0, 600));
        grid.Host.Step(2);
        // every object and creature is recorded under the uid it registered with
        foreach (var s in Spawnable.GetAll())
            Assert.Equal(s.data!.id, Save.GetSpawnedObject(s.GetUID())!.id);
        foreach (var c in Character.GetAll())
            Assert.Equal(c.data!.id, Save.GetCharacter(c.GetUID())!.character_id);
        // The extra record is the island itself. Creatures are kept apart from spawned objects and
        // do not count here.
        Assert.Equal(placed.Count + 1, Save.spawned_objects.Count);
    }

    [Fact]
    public void An_island_made_outside_world_generation_fills_nothing()
    {
        using var host = Core.GameHost.Create("islands");
        PlayerData.NewGame(SaveName);
        T("world/isle_full").Instantiate(Vector3.Zero);
        // No generator runs in this test. Ten frames give the island time to start filling, so
        // finding nothing afterwards means something.
        host.Step(10);

        Assert.Empty(Spawnable.GetAll());
        Assert.Empty(Character.GetAll());
        Assert.Empty(PlayerData.Get()!.spawned_objects);
    }

    [Fact]
    public void Empty_creature_lists_and_spawn_groups_are_skipped_with_a_log_line_and_the_game_plays()
    {
        Rng.Seed(5);
        using var grid = new IslandGrid(g => OneIsland(g, "world/isle_faulty"));
        grid.Host.Step(10);

        var warnings = grid.Host.Log.At(LogLevel.Warning).ToList();
        Assert.Contains("Island objects of Grove skipped: spawn groups worldgen/empty are empty", warnings);
        Assert.Contains("Island isle_faulty has proximity creature points but no creature kinds: none are placed", warnings);
        Assert.Contains("Island isle_faulty has prop creature points but no creature kinds: none are placed", warnings);
        Assert.Empty(Character.GetAll());
        Assert.False(TheGame.Get()!.IsPaused());
        // The spawn point lies 1 straight above the island's origin, so the drawn yaw does not
        // affect where the player ends up.
        Assert.Equal(new Vector3(0, 1, 0) + Records()[0].pos, grid.Player.Transform.Position);
    }

    [Fact]
    public void A_spawn_group_without_props_draws_nothing_for_them_and_max_0_gives_none()
    {
        using var host = Core.GameHost.Create("islands");
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        var data = new PrefabData();
        // A group with a prop still draws a count when the maximum is 0, and that draw yields
        // none. The second group has no prop and must skip the draw altogether.
        data.spawnGroups.Add(new SpawnGroup { mainSpawn = SpawnData.Get("tree"), proxSpawn = SpawnData.Get("pebble"), maxProxSpawn = 0 });
        data.spawnGroups.Add(new SpawnGroup { mainSpawn = SpawnData.Get("bush") });
        PlayerData.NewGame(SaveName);
        var marker = new SceneObject("Marker").AddComponent<RandomPrefabInstantiator>(r => r.prefabData = data);
        marker.MarkerMesh = new Quenmoor.Platform.Rendering.Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX } };
        // vertex 1: group 0, yaw, count 0; vertex 2: group 1, yaw and nothing more
        var random = new ScriptedRandom(0, 10, 0, 1, 20);
        // The marker takes its draws from the generator's static source, so the script has to be
        // installed there before the call.
        WorldGridInstancer.Random = random;

        marker.InstantiatePrefabs();

        Assert.Empty(random.Faults);
        Assert.Equal(0, random.Left);
        Assert.Equal(new[] { "tree", "bush" }, Save.spawned_objects.Values.Select(r => r.id));
    }

    /// <summary>
    /// Makes a comparable snapshot of the living objects registered by uid: kind, position and yaw
    /// as text. Rounding to 3 decimals and 1 decimal hides small float differences after loading,
    /// while ordinal keys and invariant formatting keep the result independent of the machine's
    /// culture.
    /// </summary>
    private static SortedDictionary<string, string> WorldByUid()
    {
        var world = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (uid, id) in UniqueID.dict_id)
        {
            if (!EngineObject.Alive(id)) continue;
            var t = id.Transform;
            // The kind comes from the first component that has data, in the order object,
            // creature, island. Anything else shows as "?" and is still compared by place.
            var kind = id.GetComponent<Spawnable>()?.data?.id ?? id.GetComponent<Character>()?.data?.id
                ?? id.GetComponent<SpawnManager>()?.isleData?.id ?? "?";
            world[uid] = FormattableString.Invariant($"{kind} {t.Position:F3} {Quat.ToEuler(t.Rotation).Y:F1}");
        }
        return world;
    }

    [Fact]
    public void A_generated_world_saved_and_loaded_comes_back_object_for_object_without_generating_again()
    {
        Rng.Seed(23);
        using var grid = new IslandGrid(g => g.mainSpawns = new Template?[] { T("world/isle_full") });
        grid.Host.Step(30);
        // One tree is felled before saving, to prove that loading does not bring it back and that
        // its regrowth entry survives.
        var felled = Spawnable.GetAllOf(SpawnData.Get("tree")).First();
        string felledUid = felled.GetUID();
        felled.GetComponent<Destructible>()!.Kill();
        grid.Host.Step();
        var before = WorldByUid();
        int records = Save.spawned_objects.Count;
        Assert.True(before.Count > 20);
        Assert.DoesNotContain(felledUid, before.Keys);

        Assert.True(TheGame.Get()!.Save(SaveName));
        Assert.True(TheGame.Load(SaveName));
        // One step lets the pending scene load happen, so that TheGame.Get() below returns the
        // loaded scene's instance and not the old one.
        grid.Host.Step();
        Core.GameHost.StepUntilSpawned(grid.Host, TheGame.Get()!);
        grid.Host.Step(30);

        Assert.Equal(before, WorldByUid());
        Assert.Equal(records, Save.spawned_objects.Count);
        Assert.NotNull(Save.GetWorldRegrowth(felledUid));
        Assert.False(WorldGridInstancer.IsWorldGen());
        // The log spans both the first run and the loaded one, so a single start line shows that
        // loading did not generate again.
        Assert.Equal(1, grid.Host.Log.At(LogLevel.Info).Count(l => l == "World Gen started"));
    }
}
