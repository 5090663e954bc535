/*
 * Checks the start of a game scene, where saved constructions, plants, spawned objects and items
 * are rebuilt in stages under a script pause. Tests prepare the save, load the scene, attach
 * listeners to the new game object and step frames until spawning ends. Listeners must be attached
 * between the load and the first frame, or early events are missed. The tests cover the order of
 * the stages, the placing of players and pets, bad records, slow frames and a listener that
 * throws.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

/// <summary>The manager's staged re-creation of the saved world when a game scene starts.</summary>
public sealed class RecreationTests
{
    /// <summary>What the manager raises, in order, with the live objects of each kind at every progress report.</summary>
    private sealed class Trace
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Counts are read inside the progress event, so each line shows the world as it stood when
        /// that stage reported. Invariant formatting keeps the decimal point whatever the machine's
        /// culture.
        /// </summary>
        public Trace(TheGame game)
        {
            game.onPause += p => Events.Add("pause " + p);
            game.OnBeginSpawning += () => Events.Add("begin");
            game.OnEndSpawning += () => Events.Add("end");
            game.OnProgressChanged += (p, _) => Events.Add(FormattableString.Invariant(
                $"{p} c{Construction.GetAll().Count} p{Plant.GetAll().Count} s{Spawnable.GetAll().Count} i{Item.GetAll().Count}"));
        }
    }

    /// <summary>
    /// Loading replaces the game object, so the trace is attached to the one fetched afterwards,
    /// before any frame has run. WaitForSpawning then supplies the frames that raise the events.
    /// </summary>
    private static Trace Restart(WorldFixture world)
    {
        world.Host.LoadScene(SceneName);
        var trace = new Trace(TheGame.Get()!);
        world.WaitForSpawning();
        return trace;
    }

    [Fact]
    public void An_empty_new_game_reports_every_stage_and_ends_its_pause_at_once_without_a_generator()
    {
        using var world = new WorldFixture();
        var trace = Restart(world);

        // Seven reports arrive even though there is nothing to build, and the pause is lifted
        // before the end event, so listeners to that event find the game running.
        Assert.Equal(new[]
        {
            "pause True", "begin",
            "0.125 c0 p0 s0 i0", "0.25 c0 p0 s0 i0", "0.5 c0 p0 s0 i0", "0.625 c0 p0 s0 i0",
            "0.75 c0 p0 s0 i0", "0.875 c0 p0 s0 i0", "1 c0 p0 s0 i0",
            "pause False", "end",
        }, trace.Events);
        Assert.Contains("STARTED OBJECT SPAWN", world.Host.Log.At(LogLevel.Info));
        Assert.Equal((SceneName, 0.01f), (Save.current_scene, Save.play_time));
        Assert.False(TheGame.Get()!.IsPaused());
    }

    [Fact]
    public void A_continued_game_rebuilds_one_kind_per_stage_in_order()
    {
        using var world = new WorldFixture();
        Construction.Create(ConstructionData.Get("crate"), new Vector3(2, 0, 2));
        Plant.Create(PlantData.Get("sprout"), new Vector3(3, 0, 3), 0);
        Spawnable.Create(SpawnData.Get("stump"), new Vector3(4, 0, 4));
        Item.Create(ItemDef("wood"), new Vector3(1, 0, 1), 2);
        // Well above the 0.01 a new game starts with, so the range check below would catch a play
        // time that was reset.
        Save.play_time = 50f;

        var trace = Restart(world);

        // Each kind shows up at one report and stays: the construction at 0.25, the plant at 0.75,
        // the spawned object at 0.875 and the item at 1. The reports at 0.5 and 0.625 change no
        // count here.
        Assert.Equal(new[]
        {
            "pause True", "begin",
            "0.125 c0 p0 s0 i0", "0.25 c1 p0 s0 i0", "0.5 c1 p0 s0 i0", "0.625 c1 p0 s0 i0",
            "0.75 c1 p1 s0 i0", "0.875 c1 p1 s1 i0", "1 c1 p1 s1 i1",
            "pause False", "end",
        }, trace.Events);
        Assert.InRange(Save.play_time, 50f, 50.1f);   // a continued game keeps its play time
        var root = GameObjectNamed(TheGame.SpawnRootName);
        // Re-created objects hang directly under the spawn root, not at the top of the scene.
        Assert.All(new Component[] { Construction.GetAll()[0], Plant.GetAll()[0], Spawnable.GetAll()[0], Item.GetAll()[0] },
            c => Assert.Same(root.Transform, c.Transform.Parent));
    }

    private static SceneObject GameObjectNamed(string name) => Scenes.FindObject(name)!;

    [Fact]
    public void The_first_frame_runs_unpaused_and_fake_loading_spreads_the_stages_over_seconds()
    {
        using var world = new WorldFixture();
        world.Host.LoadScene(SceneName);
        var game = TheGame.Get()!;
        // Set before the first frame, because the stages start soon after it and read these
        // values.
        game.fakeLoad = true;
        game.fakeTime = 2.5f;
        world.Host.Step();
        Assert.False(game.IsPaused());

        // The script pause begins with the second frame; the first one has just been checked to
        // run unpaused.
        world.Host.Step();
        Assert.True(game.IsPausedByScript());
        int frames = Core.GameHost.StepUntilSpawned(world.Host, game);

        // Seven stages of 2.5 seconds make 17.5 seconds, or 1050 frames at 60 a second. The half
        // second on top allows for the frames around the stages.
        Assert.InRange(frames / 60f, 7 * 2.5f, 7 * 2.5f + 0.5f);
        Assert.False(game.IsPaused());
    }

    [Fact]
    public void Slow_frames_still_leave_every_stage_its_share_of_the_work()
    {
        // the window spends far more than a stage's budget drawing each frame; that time is not the stage's
        using var world = new WorldFixture();
        // enough records that the stage spans several frames of its own
        for (int i = 0; i < 3000; i++) Spawnable.Create(SpawnData.Get("stump"), new Vector3(i % 60, 0, i / 60));
        world.Host.LoadScene(SceneName);
        var game = TheGame.Get()!;
        bool ended = false;
        game.OnEndSpawning += () => ended = true;

        int frames = 0;
        // The limit turns a stall into a failed assertion instead of an endless loop.
        while (!ended && frames < 300)
        {
            // The sleep lies outside Step, so it stands for time spent between frames. If it were
            // charged to a stage's budget, the stage could find its budget spent each time and
            // build nothing.
            Thread.Sleep(20);
            world.Host.Step();
            frames++;
        }

        Assert.True(ended, "re-creation made no progress while every frame outside it took 20 ms");
        Assert.Equal(3000, Spawnable.GetAll().Count);
    }

    /// <summary>
    /// The first and third offsets give a clear direction on the ground. In the second the
    /// horizontal part is only 0.05 long, too short to turn the player, yet the offset, including
    /// its height of 2, still applies to the position.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, true)]
    [InlineData(0.05f, 2f, 0f, false)]
    [InlineData(-4f, 0f, 0f, true)]
    public void A_player_arriving_through_an_exit_zone_stands_at_its_offset_and_looks_along_it(float x, float y, float z, bool turns)
    {
        var offset = new Vector3(x, y, z);
        var zonePos = new Vector3(10, 0, 0);
        // Assigned inside the scene builder, so after a reload it refers to the player of the
        // rebuilt scene.
        PlayerCharacter? player = null;
        using var world = new WorldFixture(() =>
        {
            player = MakePlayer(new Vector3(-1, 0, -1));
            // A yaw of 200 degrees matches none of the offsets, so both a turn and a missing turn
            // can be seen.
            player.Transform.Rotation = Quat.Euler(0, 200, 0);
            var zone = new SceneObject("Exit").AddComponent<ExitZone>(e => { e.entry_index = 1; e.entry_offset = offset; });
            zone.Transform.Position = zonePos;
        });
        // The save has to name the loaded scene and the index has to match the zone's entry_index,
        // or the player is not moved to the zone.
        Save.current_scene = SceneName;
        Save.current_entry_index = 1;
        Save.GetPlayerCharacter(0).AddPet("pet1", "deer");

        Restart(world);

        var expected = zonePos + offset;
        Assert.Equal(expected, player!.GetPosition());
        // The new position is written back to the save as well, so the record and the live player
        // agree after arrival.
        Assert.Equal(expected, (Vector3)Save.GetPlayerCharacter(0).position);
        var flat = Vector3.Normalize(new Vector3(x, 0, z));
        if (turns)
        {
            Assert.True(Vector3.Distance(flat, player.Transform.Forward) < 1e-4f);
            Assert.True(Vector3.Distance(flat, player.GetFacing()) < 1e-4f);
        }
        else
        {
            Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 200, 0)), player.Transform.Forward) < 1e-4f);
        }
        var pet = Save.GetSceneObject("pet1");
        Assert.NotNull(pet);
        Assert.Equal(SceneName, pet!.scene);
        // The pet is put one unit from the player's arrival point and, as the next check shows, at
        // the same height. Its direction is left open.
        Assert.Equal(1f, Vector3.Distance(expected, pet.pos), 4);
        Assert.Equal(expected.Y, pet.pos.y, 4);
    }

    [Theory]
    [InlineData(2, 0)]    // no zone of that index: the player stays where the scene put it
    [InlineData(0, 0)]    // index 0: stays
    [InlineData(-1, 1)]   // a loaded save: the saved position
    public void Entry_index_decides_whether_a_player_moves(int index, int moved)
    {
        var start = new Vector3(-1, 0, -1);
        var saved = new Vector3(6, 0, 7);
        PlayerCharacter? player = null;
        using var world = new WorldFixture(() =>
        {
            player = MakePlayer(start);
            new SceneObject("Exit").AddComponent<ExitZone>(e => { e.entry_index = 1; e.entry_offset = Vector3.UnitX; });
        });
        Save.current_scene = SceneName;
        Save.current_entry_index = index;
        Save.GetPlayerCharacter(0).position = saved;

        Restart(world);

        Assert.Equal(moved == 1 ? saved : start, player!.GetPosition());
        // The save follows the player even when nobody moves: for index 2 or 0 the stored (6, 0,
        // 7) is replaced by the start position.
        Assert.Equal(player.GetPosition(), (Vector3)Save.GetPlayerCharacter(0).position);
    }

    [Fact]
    public void Players_stay_where_the_scene_put_them_when_the_save_names_another_scene()
    {
        PlayerCharacter? player = null;
        using var world = new WorldFixture(() => player = MakePlayer(new Vector3(-1, 0, -1)));
        Save.current_scene = "Cave";
        // -1 would normally move the player to the saved position; the scene name that does not
        // match must prevent it.
        Save.current_entry_index = -1;
        Save.GetPlayerCharacter(0).position = new Vector3(6, 0, 7);

        Restart(world);

        Assert.Equal(new Vector3(-1, 0, -1), player!.GetPosition());
        // The stored position is left untouched here, because it belongs to the other scene.
        Assert.Equal(new Vector3(6, 0, 7), (Vector3)Save.GetPlayerCharacter(0).position);
    }

    [Fact]
    public void Bad_records_are_skipped_with_one_warning_each_and_the_rest_of_the_world_comes_back()
    {
        using var world = new WorldFixture(() => Place("world/tree", new Vector3(8, 0, 8), "tree1"));
        var good = Item.Create(ItemDef("wood"), new Vector3(1, 0, 1), 2)!.GetUID();
        Construction.Create(ConstructionData.Get("crate"), new Vector3(2, 0, 2));
        Save.AddDroppedItem("nothing_like_it", SceneName, Vector3.Zero, 1, 0f, "unknown");
        Save.AddDroppedItem("wood", SceneName, new Vector3(float.NaN, 0, 0), 1, 0f, "nan");
        Save.AddDroppedItem("wood", "Cave", Vector3.Zero, 1, 0f, "elsewhere");
        Save.AddDroppedItem("wood", SceneName, Vector3.Zero, 1, 0f, "tree1");              // a scene object's uid
        Save.AddSpawnedObject("stump", SceneName, Vector3.One, Quaternion.Identity, 1f);
        // The spawned object and the item added next share this uid. Spawned objects are rebuilt a
        // stage before items, so the object gets the uid and the item is refused.
        var shared = Save.spawned_objects.Keys.Single();
        Save.AddDroppedItem("wood", SceneName, Vector3.Zero, 1, 0f, shared);               // two kinds, one uid
        // Infinity is rejected with the same message as NaN, so the check covers any coordinate
        // that is not finite.
        Save.built_constructions.Values.Single().pos = new Vector3(1, float.PositiveInfinity, 0);
        // Cleared so that warnings from the set-up do not enter the count below.
        world.Host.Log.Clear();

        Restart(world);

        var warnings = world.Host.Log.At(LogLevel.Warning).Where(w => w.StartsWith("Saved ")).ToList();
        // One each for the unknown definition, the NaN position, the infinite position, the tree's
        // uid and the shared uid. The record for the cave is passed over silently, since belonging
        // to another scene is no error.
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("unknown") && w.Contains("no definition is called nothing_like_it"));
        Assert.Contains(warnings, w => w.Contains("nan") && w.Contains("not a number"));
        Assert.Contains(warnings, w => w.StartsWith("Saved construction") && w.Contains("not a number"));
        Assert.Contains(warnings, w => w.Contains("tree1") && w.Contains("already in use"));
        Assert.Contains(warnings, w => w.StartsWith("Saved dropped item " + shared) && w.Contains("already in use"));
        Assert.DoesNotContain(warnings, w => w.Contains("elsewhere"));
        Assert.NotNull(Item.GetByUID(good));
        Assert.NotNull(Spawnable.GetByUID(shared));
        Assert.Single(Item.GetAll());
        Assert.Empty(Construction.GetAll());
        Assert.False(TheGame.Get()!.IsPaused());
        // the bad records are kept: content or a repair may bring them back
        Assert.Equal(6, Save.dropped_items.Count);
    }

    [Fact]
    public void A_stage_that_throws_still_ends_the_script_pause()
    {
        using var world = new WorldFixture();
        world.Host.LoadScene(SceneName);
        var game = TheGame.Get()!;
        bool ended = false;
        game.OnEndSpawning += () => ended = true;
        // Throws from inside the third report, in the middle of the stages, after the script pause
        // has begun and before anything has lifted it.
        game.OnProgressChanged += (p, _) => { if (p == 0.5f) throw new InvalidOperationException("listener broke"); };

        world.Host.Step(20);

        // The end event is raised despite the exception, so code waiting for it is not left
        // hanging and the game does not stay paused.
        Assert.True(ended);
        Assert.False(game.IsPaused());
    }
}
