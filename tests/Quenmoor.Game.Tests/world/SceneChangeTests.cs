/*
 * Drives saving, loading, new games and scene changes through TheGame and compares the live data
 * in Save, the file on disk and the active scene. Each test builds a WorldFixture first and
 * registers any further scene it needs with a builder that makes that scene's objects. Loads, new
 * games and transitions finish only after more frames, so WaitForSpawning or ArriveIn has to run
 * before the result is read. FileText gives the raw text for exact comparison, while FromDisk
 * parses the file to show what was really written, apart from changes that live in memory.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Quenmoor.Platform;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

/// <summary>Save, load, new game and scene transitions through the game manager.</summary>
public sealed class SceneChangeTests
{
    private static string FileText(string name) => Encoding.UTF8.GetString(File.ReadAllBytes(SaveSystem.GetFilePath(name)));

    /// <summary>
    /// Parses the file on each call, so a value changed in Save since the last write does not show
    /// here.
    /// </summary>
    private static PlayerData FromDisk(string name) => SaveSystem.LoadFile(name)!;

    /// <summary>A player with a body, so trigger volumes see it.</summary>
    private static PlayerCharacter BodyPlayer(Vector3 pos)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = pos;
        // Without gravity the player stays at the height it was placed, even in scenes that have
        // no floor.
        o.AddComponent<Rigidbody>(r => r.UseGravity = false);
        // The capsule is 1.8 high around a centre at 0.9, so its lower end rests at the object's
        // own position.
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Radius = 0.4f; c.Height = 1.8f; });
        return o.AddComponent<PlayerCharacter>();
    }

    /// <summary>
    /// The box reaches one unit from pos to each side. go_to names the zone to arrive at in the
    /// target scene, and entry is the index under which this zone itself is found by arrivals.
    /// </summary>
    private static ExitZone Zone(Vector3 pos, string scene, int go_to, int entry = 1, Vector3 offset = default)
    {
        var o = new SceneObject("Exit " + scene);
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        return o.AddComponent<ExitZone>(e => { e.scene = scene; e.go_to_index = go_to; e.entry_index = entry; e.entry_offset = offset; });
    }

    [Fact]
    public void Saving_twice_writes_the_same_file_but_for_the_save_time_with_the_players_where_they_stand()
    {
        PlayerCharacter? player = null;
        using var world = new WorldFixture(() => player = MakePlayer(Vector3.Zero));
        Item.Create(ItemDef("wood"), new Vector3(1, 0, 1), 2);
        // A leftover index from an earlier arrival; the file must hold -1 in its place.
        Save.current_entry_index = 4;
        player!.Transform.Position = new Vector3(3, 0, 5);
        var game = TheGame.Get()!;

        Assert.True(game.Save());
        var first = FileText(SaveName);
        // Puts the two saves far enough apart for their time stamps to differ, which the NotEqual
        // check below depends on.
        Thread.Sleep(20);
        Assert.True(game.Save(SaveName));
        var second = FileText(SaveName);

        var stamp = new Regex("\"last_save\":\"[^\"]*\"");
        Assert.NotEqual(first, second);
        // With the stamp cut out the texts must match to the character, so a save that changed the
        // state or the order of entries would fail here.
        Assert.Equal(stamp.Replace(first, ""), stamp.Replace(second, ""));
        var disk = FromDisk(SaveName);
        Assert.Equal((SceneName, -1), (disk.current_scene, disk.current_entry_index));
        Assert.Equal(new Vector3(3, 0, 5), (Vector3)disk.GetPlayerCharacter(0).position);
        Assert.False(game.Save("bad/name"));
    }

    [Fact]
    public void A_transition_goes_through_one_exit_zone_and_keeps_its_entry_index_in_memory_only()
    {
        PlayerCharacter? player = null;
        using var world = new WorldFixture(() =>
        {
            // Starts well outside both zones, so the transition can only begin once the test moves
            // the player.
            player = BodyPlayer(new Vector3(20, 0, 0));
            Zone(new Vector3(0, 0, 0), "Harbour", 2);
            Zone(new Vector3(0.5f, 0, 0), "Cave", 3);
        });
        PlayerCharacter? arrived = null;
        Scenes.Register("Harbour", () =>
        {
            // The new scene needs a TheGame of its own, as the builder makes everything that scene
            // contains.
            new SceneObject("TheGame").AddComponent<TheGame>();
            arrived = BodyPlayer(new Vector3(-5, 0, -5));
            Zone(new Vector3(30, 0, 0), SceneName, 1, entry: 2, offset: new Vector3(0, 0, 3));
        });
        // Writes the file before the transition, so the last check can tell that the entry index
        // of 2 did not reach the disk.
        Assert.True(TheGame.Get()!.Save());

        // the player walks into both zones at once: the first one's scene wins and the second is ignored
        player!.Transform.Position = new Vector3(0.25f, 0, 0);
        world.Host.Step(30);
        // The transition has begun but the old scene is still active after 30 frames; ArriveIn
        // steps on until the change is done.
        Assert.Equal(SceneName, Scenes.ActiveName);
        Assert.True(TheGame.Get()!.scene_transition);
        world.ArriveIn("Harbour");

        Assert.Equal("Harbour", Scenes.ActiveName);
        // The player was built at (-5, 0, -5) and is moved to the zone with entry index 2: its
        // place (30, 0, 0) plus its offset (0, 0, 3).
        Assert.Equal(new Vector3(30, 0, 3), arrived!.GetPosition());
        Assert.Equal(("Harbour", 2), (Save.current_scene, Save.current_entry_index));
        Assert.Equal(-1, FromDisk(SaveName).current_entry_index);
    }

    [Fact]
    public void An_exit_zone_touched_in_its_first_tenth_of_a_second_sends_nobody()
    {
        using var world = new WorldFixture();
        world.Host.LoadScene(SceneName);
        var floor = new SceneObject("Floor") { IsStatic = true, Layer = 9 };
        // The box is one unit high, so its top lies at height 0, right under the player's feet.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(50, 1, 50));
        // standing in the zone as it appears, as a player just arrived through it does
        BodyPlayer(Vector3.Zero);
        Zone(Vector3.Zero, "Cave", 1);

        // Runs far past the first tenth of a second with the player still inside, so the touch
        // must be dropped for good and not just put off.
        world.Host.Step(70);

        Assert.False(TheGame.Get()!.scene_transition);
        Assert.Equal(SceneName, Scenes.ActiveName);
    }

    [Fact]
    public void A_transition_to_an_unknown_scene_is_logged_and_leaves_the_next_one_free()
    {
        using var world = new WorldFixture();
        var game = TheGame.Get()!;

        game.TransitionToScene("Nowhere", 1);
        Assert.Contains("Scene don't exist: Nowhere", world.Host.Log.At(LogLevel.Warning));
        // A flag left set by the failed call would make the game refuse the valid transition that
        // follows.
        Assert.False(game.scene_transition);

        game.TransitionToScene("Cave", 1);
        Assert.True(game.scene_transition);
    }

    [Fact]
    public void Load_reads_the_file_and_goes_to_its_scene()
    {
        using var world = new WorldFixture();
        Item.Create(ItemDef("wood"), new Vector3(1, 0, 1), 2);
        Assert.True(TheGame.Get()!.Save());
        Save.day = 40;   // not on disk
        int loaded = 0;
        TheGame.afterLoad += () => loaded++;
        // Set to true so that the check after the load shows Load clearing it.
        GameSettings().isNew = true;

        Assert.True(TheGame.Load());
        world.WaitForSpawning();

        Assert.Equal((1, 1, SceneName), (loaded, Save.day, Scenes.ActiveName));
        Assert.False(GameSettings().isNew);
        // The saved wood comes back once; a load that kept the old scene's item would leave two.
        Assert.Single(Item.GetAll());
        Assert.False(TheGame.Load("bad/name"));
    }

    /// <summary>
    /// The two files reach the same scene by different ways: the first cannot be parsed at all, the
    /// second is readable but names a scene that is not registered.
    /// </summary>
    [Theory]
    [InlineData("not a save at all")]
    [InlineData("{\"format\":\"quenmoor-save-1\",\"data\":{\"current_scene\":\"Atlantis\"}}")]
    public void A_load_that_names_no_scene_continues_in_the_game_scene(string content)
    {
        using var world = new WorldFixture();
        Scenes.Register(TheGame.GameSceneName, () => new SceneObject("TheGame").AddComponent<TheGame>());
        File.WriteAllText(SaveSystem.GetFilePath("broken"), content);

        Assert.True(TheGame.Load("broken"));
        world.WaitForSpawning();

        Assert.Equal(TheGame.GameSceneName, Scenes.ActiveName);
        // The data keeps the name that was asked for, even when nothing in the file could be used,
        // and takes on the scene really entered.
        Assert.Equal("broken", Save.filename);
        Assert.Equal(TheGame.GameSceneName, Save.current_scene);
        Assert.False(TheGame.Get()!.IsPaused());
    }

    [Fact]
    public void An_unreadable_file_gives_a_fresh_game_and_is_kept_aside()
    {
        using var world = new WorldFixture();
        Scenes.Register(TheGame.GameSceneName, () => new SceneObject("TheGame").AddComponent<TheGame>());
        File.WriteAllText(SaveSystem.GetFilePath("broken"), "not a save at all");

        Assert.True(TheGame.Load("broken"));
        world.WaitForSpawning();

        Assert.Equal((1, 0), (Save.day, Save.dropped_items.Count));
        // The file no longer exists under its old name, so a later save of this game cannot
        // overwrite the unreadable text.
        Assert.False(File.Exists(SaveSystem.GetFilePath("broken")));
        var kept = Directory.GetFiles(AppPaths.DataFolder).Where(f => Path.GetFileName(f).StartsWith("broken") && f.Contains(".bad")).ToList();
        // Assert.Single also fails if the file was put aside twice.
        Assert.Equal("not a save at all", File.ReadAllText(Assert.Single(kept)));
    }

    [Fact]
    public void New_game_starts_fresh_in_the_named_scene_and_a_transition_keeps_its_progress()
    {
        using var world = new WorldFixture();
        Item.Create(ItemDef("wood"), new Vector3(1, 0, 1), 2);
        // Leaves one wood item on disk, against which the later check shows that NewGame starts
        // fresh in memory without touching the file.
        Assert.True(TheGame.Get()!.Save());
        int fresh = 0;
        TheGame.afterNewGame += () => fresh++;

        Assert.True(TheGame.NewGame());
        world.WaitForSpawning();

        Assert.Equal((1, SceneName), (fresh, Scenes.ActiveName));
        Assert.Empty(Save.dropped_items);
        Assert.Empty(Item.GetAll());
        Assert.False(GameSettings().isNew);
        Assert.Single(FromDisk(SaveName).dropped_items);   // nothing was written

        Item.Create(ItemDef("stone"), Vector3.Zero, 1);
        TheGame.Get()!.TransitionToScene("Cave", 0);
        world.ArriveIn("Cave");
        // Single shows both halves: the stone survived the transition, and the wood from before
        // the new game did not return.
        Assert.Equal("stone", Save.dropped_items.Values.Single().item_id);
        Assert.False(TheGame.NewGame("bad/name", SceneName));
    }

    private static GameData GameSettings() => GameData.Get()!;
}
