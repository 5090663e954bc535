using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Re-creation of the saved world: one kind of record per stage, the script pause held from the first stage until
// the world is complete. Each stage calls the owning class's create-from-record; a new record kind adds a stage
// method below and its place in the stage list of InstantiateObjects.
public sealed partial class TheGame
{
    public const string SpawnRootName = "SaveFileSpawns";

    /// <summary>Progress reported after each stage, in stage order.</summary>
    public static readonly float[] StageProgress = { 0.125f, 0.25f, 0.5f, 0.625f, 0.75f, 0.875f, 1f };

    /// <summary>Re-creation work per frame before a long stage goes on in the next frame, so the loading screen redraws.</summary>
    public const double StageFrameBudgetMs = 12.0;

    private readonly Stopwatch stage_clock = new();
    private SceneObject? spawn_root;
    private readonly HashSet<string> recreated_uids = new(StringComparer.Ordinal);
    private bool is_spawning;

    /// <summary>True from the begin of spawning until its end.</summary>
    public bool IsSpawning() => is_spawning;

    /// <summary>The default parent of everything re-created from the save.</summary>
    public Transform? GetSpawnRoot() => spawn_root?.Transform;

    /// <summary>The wait between stages: the next frame, or fakeTime seconds while fakeLoad is on.</summary>
    public object? UpdateTime() => fakeLoad ? Wait.Seconds(fakeTime) : null;

    public IEnumerator InstantiateObjects()
    {
        // the scene's first frame runs unpaused
        yield return null;

        PauseScripts();
        is_spawning = true;
        bool generatorEnds = false;
        try
        {
            OnBeginSpawning?.Invoke();
            Log.Info("STARTED OBJECT SPAWN");
            var save = PlayerData.Get();
            spawn_root = new SceneObject(SpawnRootName);
            string scene = Scenes.ActiveName;
            recreated_uids.Clear();

            // in the order the saved world is rebuilt; each reports StageProgress[i] when done
            Func<PlayerData, string, IEnumerator>[] stages =
                { SpawnGroups, SpawnConstructions, PlacePlayers, SpawnCreatures, SpawnPlants, SpawnSpawnables, SpawnDroppedItems };
            for (int i = 0; i < stages.Length; i++)
            {
                // stepped here, not handed to the task runner, so a fault in a stage still reaches the finally below
                if (save != null)
                    for (var stage = stages[i](save, scene); stage.MoveNext();) yield return stage.Current;
                RaiseProgress(StageProgress[i], false);
                yield return UpdateTime();
            }

            if (save != null)
            {
                save.current_scene = scene;
                generatorEnds = HandOverToGenerator(save);
            }
        }
        finally
        {
            // whatever happened above, the game never stays paused under the loading cover
            if (!generatorEnds) EndSpawning();
        }
        isNight = NightTime();
        yield return null;
    }

    /// <summary>Ends the script pause and raises the end of spawning; the world generator's callback.</summary>
    public void EndSpawning()
    {
        if (!is_spawning) return;
        is_spawning = false;
        UnpauseScripts();
        OnEndSpawning?.Invoke();
    }

    // A never-populated game goes to the island-grid generator only when the scene has one and no seeded world
    // exists; everywhere else the pause ends at once.
    private bool HandOverToGenerator(PlayerData save)
    {
        if (!save.IsNewGame()) return false;
        save.play_time = 0.01f;
        if (save.IsWorldGenerated()) return false;
        var generator = WorldGridInstancer.Get();
        if (generator == null) return false;
        StartTask(generator.GenerateWorld(EndSpawning));
        return true;
    }

    // ---- stages ---------------------------------------------------------------------------------

    // Each distinct group record once, before the pieces that go under it. A record none of whose pieces comes back
    // in this scene makes no object (it stays saved); a broken one is skipped, and its pieces come back ungrouped.
    private IEnumerator SpawnGroups(PlayerData save, string scene)
    {
        stage_clock.Restart();
        var seen = new HashSet<SceneObjectData>(ReferenceEqualityComparer.Instance);
        var withPieces = new HashSet<SceneObjectData>(ReferenceEqualityComparer.Instance);
        foreach (var (piece, record) in save.unique_groups)
        {
            if (record == null) continue;
            seen.Add(record);
            if (IsPieceHere(save, piece, scene)) withPieces.Add(record);
        }
        foreach (var record in seen)
        {
            if (OverFrameBudget()) { yield return null; stage_clock.Restart(); }
            if (!withPieces.Contains(record)) continue;
            string? fault = null;
            if (string.IsNullOrEmpty(record.uid)) fault = "it has no uid";
            else if (BuildingGroup.IDToGroup.ContainsKey(record.uid)) fault = "its uid is already in use";
            else if (!MathX.IsFinite(record.pos) || !float.IsFinite(record.rot.w)) fault = "its pose is not a number";
            if (fault != null)
            {
                Log.Warning("Saved building group " + record.uid + " not re-created: " + fault);
                continue;
            }
            BuildingGroup.InstantiateGroup(record, spawn_root?.Transform);
        }
    }

    private static bool IsPieceHere(PlayerData save, string uid, string scene) =>
        (save.GetConstructed(uid) is { } c && c.scene == scene) || (save.GetSowedPlant(uid) is { } p && p.scene == scene);

    // Each stage below names its record map, what a record says about itself, and the owning class's
    // create-from-record; SpawnRecords does the checks and spreads the work over frames.

    private IEnumerator SpawnConstructions(PlayerData save, string scene) =>
        SpawnRecords(save.built_constructions, "construction", scene,
            r => (r.scene, r.pos, r.construction_id, ConstructionData.Get(r.construction_id) != null),
            uid => Construction.Spawn(uid, GroupParentOf(save, uid)));

    private IEnumerator SpawnCreatures(PlayerData save, string scene) =>
        SpawnRecords(save.trained_characters, "creature", scene,
            r => (r.scene, r.pos, r.character_id, CharacterData.Get(r.character_id) != null),
            uid => Character.Spawn(uid, spawn_root?.Transform));

    private IEnumerator SpawnPlants(PlayerData save, string scene) =>
        SpawnRecords(save.sowed_plants, "plant", scene,
            r => (r.scene, r.pos, r.plant_id, PlantData.Get(r.plant_id) != null),
            uid => Plant.Spawn(uid, GroupParentOf(save, uid)));

    private IEnumerator SpawnSpawnables(PlayerData save, string scene) =>
        SpawnRecords(save.spawned_objects, "spawned object", scene,
            r => (r.scene, r.pos, r.id, SpawnData.Get(r.id) != null),
            uid => Spawnable.Spawn(uid, spawn_root?.Transform));

    private IEnumerator SpawnDroppedItems(PlayerData save, string scene) =>
        SpawnRecords(save.dropped_items, "dropped item", scene,
            r => (r.scene, r.pos, r.item_id, ItemData.Get(r.item_id) != null),
            uid => Item.Spawn(uid, spawn_root?.Transform));

    /// <summary>Re-creates every record of <paramref name="map"/> that belongs to this scene, giving the next frame
    /// its turn whenever this frame's share of work is spent.</summary>
    private IEnumerator SpawnRecords<T>(Dictionary<string, T> map, string kind, string scene,
        Func<T, (string scene, Vector3 pos, string id, bool known)> describe, Func<string, object?> spawn)
    {
        stage_clock.Restart();
        foreach (var uid in map.Keys.ToArray())
        {
            if (OverFrameBudget()) { yield return null; stage_clock.Restart(); }
            // a record may have gone while the stage waited for the next frame
            if (!map.TryGetValue(uid, out var record)) continue;
            var (recordScene, pos, id, known) = describe(record);
            if (IsRecordToSpawn(kind, uid, recordScene, scene, pos, known, id)) SpawnOne(kind, uid, () => spawn(uid));
        }
    }

    // The clock restarts when the stage resumes, not when it yields: the rest of the frame (drawing above all)
    // must not count as the stage's work, or a slow frame would leave no share for the stage at all.
    private bool OverFrameBudget() => stage_clock.Elapsed.TotalMilliseconds >= StageFrameBudgetMs;

    /// <summary>The object of the piece's group; a group object that vanished is made again, with one warning.</summary>
    private Transform? GroupParentOf(PlayerData save, string uid)
    {
        var record = save.GetGroup(uid);
        if (record == null || string.IsNullOrEmpty(record.uid)) return spawn_root?.Transform;
        if (BuildingGroup.IDToGroup.TryGetValue(record.uid, out var group) && Alive(group)) return group.Transform;
        if (!MathX.IsFinite(record.pos) || !float.IsFinite(record.rot.w)) return spawn_root?.Transform;
        Log.Warning("Building group " + record.uid + " of " + uid + " was missing; made again");
        return BuildingGroup.InstantiateGroup(record, spawn_root?.Transform).Transform;
    }

    /// <summary>Records of other scenes are passed over silently; a bad record of this scene is skipped with one warning.</summary>
    private bool IsRecordToSpawn(string kind, string uid, string recordScene, string scene, Vector3 pos, bool known, string id)
    {
        if (recordScene != scene) return false;
        string? fault = null;
        if (string.IsNullOrEmpty(uid)) fault = "it has no uid";
        else if (!recreated_uids.Add(uid) || UniqueID.HasID(uid)) fault = "its uid is already in use";
        else if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z)) fault = "its position is not a number";
        else if (!known) fault = "no definition is called " + id;
        if (fault == null) return true;
        Log.Warning("Saved " + kind + " " + uid + " not re-created: " + fault);
        return false;
    }

    private static void SpawnOne(string kind, string uid, Func<object?> spawn)
    {
        try
        {
            if (spawn() == null) Log.Warning("Saved " + kind + " " + uid + " not re-created: its template is missing or broken");
        }
        catch (Exception e)
        {
            // one broken record must not stop the rest of the world from coming back
            Log.Warning("Saved " + kind + " " + uid + " not re-created: " + e.Message);
        }
    }

    private IEnumerator PlacePlayers(PlayerData save, string scene)
    {
        bool arriving = !string.IsNullOrEmpty(save.current_scene) && save.current_scene == scene;
        foreach (var player in PlayerCharacter.GetAll().ToArray())
        {
            if (!Alive(player)) continue;
            var data = player.SaveData;
            if (data == null) continue;
            if (arriving)
            {
                PlacePlayer(player, data, save.current_entry_index);
                data.position = player.GetPosition();
            }
            PlacePets(save, player, data, scene);
        }
        yield break;
    }

    private static void PlacePlayer(PlayerCharacter player, PlayerCharacterData data, int entry_index)
    {
        if (entry_index < 0)
        {
            Vector3 saved = data.position;
            if (!float.IsFinite(saved.X) || !float.IsFinite(saved.Y) || !float.IsFinite(saved.Z))
            {
                Log.Warning("Saved position of player " + player.player_id + " is not a number: the player stays where the scene put it");
                return;
            }
            MovePlayer(player, saved);
            return;
        }
        if (entry_index == 0) return;
        var zone = ExitZone.GetIndex(entry_index);
        if (zone == null) return;
        var offset = zone.entry_offset;
        var pos = zone.Transform.Position + offset;
        MovePlayer(player, pos);
        var flat = new Vector3(offset.X, 0f, offset.Z);
        if (flat.Length() > 0.1f)
        {
            player.Transform.Rotation = Quat.LookRotation(flat, Vector3.UnitY);
            player.FaceTorward(pos + flat);
        }
    }

    private static void MovePlayer(PlayerCharacter player, Vector3 pos)
    {
        player.Transform.Position = pos;
        if (player.Body != null) player.Body.Velocity = Vector3.Zero;
        TheCamera.Get()?.MoveToTarget(pos);
    }

    // a pet follows its player through scene transitions: its record moves to this scene, one unit away
    private static void PlacePets(PlayerData save, PlayerCharacter player, PlayerCharacterData data, string scene)
    {
        var center = player.GetPosition();
        foreach (var uid in data.pets.Keys.ToArray())
        {
            float angle = Rng.Range(0f, MathF.PI * 2f);
            var pos = center + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            save.SetCharacterPosition(uid, scene, pos, player.Transform.Rotation);
        }
    }
}
