/*
 * Keeps the per-object state of the live save: each group of methods works directly on one
 * dictionary of the PlayerData graph, keyed by player id, uid, child id or custom key. Find and
 * Drop serve most lookups and deletes, while Keep builds and stores records that get a generated
 * uid. Lookups hand out the stored record itself, so a change to its fields ends up in the next
 * save. Nothing here touches the disk; that waits for PlayerData.Save. The maps must exist before
 * any call, which FixData ensures after construction or loading.
 */
using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Object records, removed and hidden states, custom values. Gets of absent (or missing) keys give none,
// Removes of absent keys do nothing.
public sealed partial class PlayerData
{
    private static string NewUID() => UniqueID.GenerateUniqueID(11, 17);

    /// <summary>
    /// The null test comes first because a Dictionary throws on a null key. T is limited to classes
    /// so that null can mean "no record".
    /// </summary>
    private static T? Find<T>(Dictionary<string, T> map, string? key) where T : class =>
        key != null && map.TryGetValue(key, out var v) ? v : null;

    private static void Drop<T>(Dictionary<string, T> map, string? key)
    {
        // Remove throws on a null key but only returns false for an absent one, so null is the one
        // case to guard.
        if (key != null) map.Remove(key);
    }

    /// <summary>Stores a new record under a fresh uid, which <paramref name="make"/> writes into it.</summary>
    private static T Keep<T>(Dictionary<string, T> map, Func<string, T> make)
    {
        // The same uid goes into the record and becomes its key, so a record found by key can be
        // removed again through its own uid field. The record is stored only after make has
        // returned; if make throws, the map is unchanged.
        var uid = NewUID();
        var record = make(uid);
        map[uid] = record;
        return record;
    }

    /// <summary>
    /// The record classes share no base type, so callers pass the three fields by ref and the
    /// assignments land in the record itself. Position and rotation convert implicitly to their
    /// saved forms.
    /// </summary>
    private static void Pose(ref string scene, ref Vector3Data pos, ref QuaternionData rot, string to_scene, Vector3 to_pos, Quaternion to_rot)
    {
        scene = to_scene;
        pos = to_pos;
        rot = to_rot;
    }

    // ---- players and inventories ------------------------------------------------------------

    public PlayerCharacterData GetPlayerCharacter(int player_id)
    {
        // A lookup of an unknown id creates and stores the character, so even a plain read can add
        // a player to the save.
        if (!player_characters.TryGetValue(player_id, out var data))
        {
            data = new PlayerCharacterData(player_id);
            player_characters[player_id] = data;
        }
        return data;
    }

    /// <summary>
    /// These strings are keys in the inventories map and so part of the save format; the invariant
    /// culture keeps them equal on every machine. Player 2 gets "player_2" for the main inventory
    /// and "player_equip_2" for the equipment.
    /// </summary>
    public static string GetPlayerUID(int player_id) => "player_" + player_id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string GetPlayerEquipUID(int player_id) => "player_equip_" + player_id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public InventoryData? GetInventory(InventoryType type, string? uid)
    {
        // An inventory needs a uid to be stored under, so null or empty gives none instead of a
        // nameless inventory.
        if (string.IsNullOrEmpty(uid)) return null;
        if (!inventories.TryGetValue(uid, out var inventory))
        {
            // The type counts only at creation. An inventory already stored under this uid comes
            // back with the type it has, whatever type the caller passes.
            inventory = new InventoryData(type, uid);
            inventories[uid] = inventory;
        }
        return inventory;
    }

    /// <summary>
    /// The null-forgiving mark holds because the player keys are never empty, and an empty uid is
    /// the only case in which GetInventory returns null.
    /// </summary>
    public InventoryData GetInventory(InventoryType type, int player_id) => GetInventory(type, GetPlayerUID(player_id))!;
    public InventoryData GetEquipInventory(InventoryType type, int player_id) => GetInventory(type, GetPlayerEquipUID(player_id))!;

    /// <summary>
    /// Asks without creating, unlike GetInventory, so use it to test for an inventory without
    /// adding one to the save.
    /// </summary>
    public bool HasInventory(string? uid) => !string.IsNullOrEmpty(uid) && inventories.ContainsKey(uid);
    public bool HasInventory(int player_id) => HasInventory(GetPlayerUID(player_id));
    public bool HasEquipInventory(int player_id) => HasInventory(GetPlayerEquipUID(player_id));

    // ---- dropped items ----------------------------------------------------------------------

    public DroppedItemData AddDroppedItem(string item_id, string scene, Vector3 pos, int quantity, float durability) =>
        AddDroppedItem(item_id, scene, pos, quantity, durability, NewUID());

    /// <summary>
    /// Lets a caller keep an item's existing uid, for instance when an item with its own identity
    /// is dropped; only null asks for a fresh one. An item already lying under the same uid is
    /// replaced, so a uid has one dropped record at most.
    /// </summary>
    public DroppedItemData AddDroppedItem(string item_id, string scene, Vector3 pos, int quantity, float durability, string? uid)
    {
        uid ??= NewUID();
        RemoveDroppedItem(uid);
        var record = new DroppedItemData { uid = uid, item_id = item_id, scene = scene, pos = pos, quantity = quantity, durability = durability };
        dropped_items[uid] = record;
        return record;
    }

    public void RemoveDroppedItem(string? uid) => Drop(dropped_items, uid);
    public DroppedItemData? GetDroppedItem(string? uid) => Find(dropped_items, uid);

    // ---- constructions ----------------------------------------------------------------------

    public BuiltConstructionData AddConstruction(string construction_id, string scene, Vector3 pos, Quaternion rot, float durability) =>
        Keep(built_constructions, uid => new BuiltConstructionData { uid = uid, construction_id = construction_id, scene = scene, pos = pos, rot = rot, durability = durability });

    /// <summary>
    /// Changes the stored record in place, scene included, so the uid and durability survive the
    /// move. An unknown uid changes nothing and creates no record.
    /// </summary>
    public void UpdateConstructionPosition(string? uid, string scene, Vector3 pos, Quaternion rot)
    {
        if (Find(built_constructions, uid) is { } r) Pose(ref r.scene, ref r.pos, ref r.rot, scene, pos, rot);
    }

    public void RemoveConstruction(string? uid) => Drop(built_constructions, uid);
    public BuiltConstructionData? GetConstructed(string? uid) => Find(built_constructions, uid);

    // ---- plants -----------------------------------------------------------------------------

    public SowedPlantData AddPlant(string plant_id, string scene, Vector3 pos, Quaternion rot, int stage) =>
        Keep(sowed_plants, uid => new SowedPlantData { uid = uid, plant_id = plant_id, scene = scene, pos = pos, rot = rot, growth_stage = stage });

    public void UpdatePlantPosition(string? uid, string scene, Vector3 pos, Quaternion rot)
    {
        if (Find(sowed_plants, uid) is { } r) Pose(ref r.scene, ref r.pos, ref r.rot, scene, pos, rot);
    }

    /// <summary>
    /// Sets the stage to the given number rather than adding to it: a plant at stage 1 called with
    /// 3 is at 3. No range is checked here.
    /// </summary>
    public void GrowPlant(string? uid, int stage)
    {
        var record = Find(sowed_plants, uid);
        if (record != null) record.growth_stage = stage;
    }

    public void RemovePlant(string? uid) => Drop(sowed_plants, uid);
    public SowedPlantData? GetSowedPlant(string? uid) => Find(sowed_plants, uid);

    // ---- creatures --------------------------------------------------------------------------

    public TrainedCharacterData AddCharacter(string character_id, string scene, Vector3 pos, Quaternion rot) =>
        Keep(trained_characters, uid => new TrainedCharacterData { uid = uid, character_id = character_id, scene = scene, pos = pos, rot = rot });

    public void RemoveCharacter(string? uid) => Drop(trained_characters, uid);
    public TrainedCharacterData? GetCharacter(string? uid) => Find(trained_characters, uid);

    /// <summary>Moves a trained creature's record, or records the pose of a scene-placed one. A creature without uid saves nothing.</summary>
    public void SetCharacterPosition(string? uid, string scene, Vector3 pos, Quaternion rot)
    {
        // Trained creatures are looked up first, and the early return keeps them out of
        // scene_objects, so this call stores the pose in one place only.
        if (Find(trained_characters, uid) is { } t)
        {
            Pose(ref t.scene, ref t.pos, ref t.rot, scene, pos, rot);
            return;
        }
        // A creature without a trained record is taken as scene-placed. The record is created on
        // the first call, and null comes back only for a null or empty uid.
        var record = GetOrCreateSceneObject(uid, scene);
        if (record == null) return;
        record.pos = pos;
        record.rot = rot;
    }

    // ---- scene objects ----------------------------------------------------------------------

    public SceneObjectData? GetOrCreateSceneObject(string? uid, string scene)
    {
        var record = Find(scene_objects, uid);
        // A stored record counts only for the scene it was made in. If uid "a" is stored for
        // "farm" and asked for with "cave", the farm record is replaced by a new one with its pose
        // unset, and a later "farm" call starts anew as well.
        if (record != null && record.scene == scene) return record;
        if (string.IsNullOrEmpty(uid)) return null;
        record = new SceneObjectData { uid = uid, scene = scene };
        scene_objects[uid] = record;
        return record;
    }

    /// <summary>
    /// Finds the record whatever its scene, and never creates or replaces one.
    /// </summary>
    public SceneObjectData? GetSceneObject(string? uid) => Find(scene_objects, uid);

    // ---- building groups --------------------------------------------------------------------

    /// <summary>A record for a new group at the transform's world pose; not stored until a piece joins.</summary>
    public SceneObjectData? CreateGroup(string? uid, string scene, Transform transform)
    {
        // Without a uid there is no group, so the caller must handle null before passing the
        // result to SetGroupChild.
        if (string.IsNullOrEmpty(uid)) return null;
        return new SceneObjectData { uid = uid, scene = scene, pos = transform.Position, rot = transform.Rotation };
    }

    public void SetGroupChild(string child_id, SceneObjectData record)
    {
        Log.Info("adding to save file");
        // The key is the child's id, not the group's, and several children may point to one shared
        // record. Joining another group simply overwrites the child's old link.
        unique_groups[child_id] = record;
    }

    public SceneObjectData? GetGroup(string? child_id) => Find(unique_groups, child_id);
    /// <summary>
    /// Removes only this child's link; the group record stays in the save as long as another child
    /// still points to it.
    /// </summary>
    public void RemoveChildInGroup(string? child_id) => Drop(unique_groups, child_id);
    public bool HasGroup(string? child_id) => child_id != null && unique_groups.ContainsKey(child_id);

    // ---- spawned objects and regrowth -------------------------------------------------------

    public SpawnedData AddSpawnedObject(string id, string scene, Vector3 pos, Quaternion rot, float scale) =>
        Keep(spawned_objects, uid => new SpawnedData { id = id, uid = uid, scene = scene, pos = pos, rot = rot, scale = scale });

    /// <summary>
    /// IsNewGame tests whether this map is empty, so removing the last spawned object makes the
    /// game count as new again.
    /// </summary>
    public void RemoveSpawnedObject(string? uid) => Drop(spawned_objects, uid);
    public SpawnedData? GetSpawnedObject(string? uid) => Find(spawned_objects, uid);

    /// <summary>
    /// The uid argument is the key and record.uid is not consulted, so callers should pass the same
    /// value in both. A record already waiting under that uid is replaced.
    /// </summary>
    public void AddWorldRegrowth(string uid, RegrowthData record) => world_regrowth[uid] = record;
    public void RemoveWorldRegrowth(string? uid) => Drop(world_regrowth, uid);
    public RegrowthData? GetWorldRegrowth(string? uid) => Find(world_regrowth, uid);
    public bool HasWorldRegrowth(string? uid) => uid != null && world_regrowth.ContainsKey(uid);

    // ---- removed and hidden objects ---------------------------------------------------------

    public void RemoveObject(string? uid)
    {
        // The map serves as a set: 1 marks the object as removed, and a second removal has no
        // further effect.
        if (!string.IsNullOrEmpty(uid)) removed_objects[uid] = 1;
    }

    public void ClearRemovedObject(string? uid) => Drop(removed_objects, uid);
    public bool IsObjectRemoved(string? uid) => uid != null && removed_objects.TryGetValue(uid, out var v) && v > 0;

    public void HideObject(string? uid)
    {
        if (!string.IsNullOrEmpty(uid)) hidden_objects[uid] = 1;
    }

    public void ShowObject(string? uid)
    {
        // Stores 0 instead of deleting the key, so HasHiddenState can tell an object that was
        // explicitly shown from one that was never touched.
        if (!string.IsNullOrEmpty(uid)) hidden_objects[uid] = 0;
    }

    public bool IsObjectHidden(string? uid) => uid != null && hidden_objects.TryGetValue(uid, out var v) && v > 0;
    public bool HasHiddenState(string? uid) => uid != null && hidden_objects.ContainsKey(uid);

    // ---- custom values ----------------------------------------------------------------------

    public void SetCustomInt(string? key, int value)
    {
        // Custom ints live in unique_ids. The setters ignore a null or empty key, so such a write
        // is dropped without an error.
        if (!string.IsNullOrEmpty(key)) unique_ids[key] = value;
    }

    public void SetCustomFloat(string? key, float value)
    {
        if (!string.IsNullOrEmpty(key)) unique_floats[key] = value;
    }

    public void SetCustomString(string? key, string value)
    {
        if (!string.IsNullOrEmpty(key)) unique_strings[key] = value;
    }

    /// <summary>
    /// An absent key and a stored 0 read the same; ask HasCustomInt when the difference matters.
    /// The float and string getters behave alike, with 0 and empty text.
    /// </summary>
    public int GetCustomInt(string? key) => key != null && unique_ids.TryGetValue(key, out var v) ? v : 0;
    public float GetCustomFloat(string? key) => key != null && unique_floats.TryGetValue(key, out var v) ? v : 0f;
    public string GetCustomString(string? key) => key != null && unique_strings.TryGetValue(key, out var v) ? v ?? "" : "";

    public bool HasCustomInt(string? key) => key != null && unique_ids.ContainsKey(key);
    public bool HasCustomFloat(string? key) => key != null && unique_floats.ContainsKey(key);
    public bool HasCustomString(string? key) => key != null && unique_strings.ContainsKey(key);

    public void RemoveCustomInt(string? key) => Drop(unique_ids, key);
    public void RemoveCustomFloat(string? key) => Drop(unique_floats, key);
    public void RemoveCustomString(string? key) => Drop(unique_strings, key);

    /// <summary>
    /// The three maps are independent, so one key can hold a string, a float and an int at once;
    /// all of them go.
    /// </summary>
    public void RemoveAllCustom(string? key)
    {
        RemoveCustomString(key);
        RemoveCustomFloat(key);
        RemoveCustomInt(key);
    }
}
