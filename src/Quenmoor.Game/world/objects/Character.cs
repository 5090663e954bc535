using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// A creature other than the player. One made at run time is saved as a creature record under its uid.
/// Movement, orders and persistence of its pose come with the creature's own behaviour.
/// </summary>
public sealed class Character : Craftable
{
    public CharacterData? data;
    public bool was_spawned;

    private Selectable? selectable;
    private Destructible? destruct;
    private UniqueID? unique_id;

    private static readonly OrderedRegistry<Character> character_list = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        character_list.Add(this);
        selectable = GetComponent<Selectable>();
        destruct = GetComponent<Destructible>();
        unique_id = GetComponent<UniqueID>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        character_list.Remove(this);
    }

    /// <summary>Facing backwards, as creatures are placed by default.</summary>
    public static Character? Create(CharacterData? data, Vector3 pos) => Create(data, pos, Quat.Euler(0f, 180f, 0f));

    public static Character? Create(CharacterData? data, Vector3 pos, Quaternion rot)
    {
        if (data == null) return null;
        if (data.character_prefab == null)
        {
            Log.Warning("Creature " + data.id + " has no template");
            return null;
        }
        var record = PlayerData.Get()?.AddCharacter(data.id, Scenes.ActiveName, pos, rot);
        var character = data.character_prefab.Instantiate(pos, rot).GetComponent<Character>();
        if (character == null)
        {
            Log.Warning("The template of creature " + data.id + " has no Character");
            return null;
        }
        character.was_spawned = true;
        character.data = data;
        if (character.unique_id != null && record != null) character.unique_id.unique_id = record.uid;
        return character;
    }

    /// <summary>Re-creates a saved creature at its saved pose, in the record's scene only; the creature's own
    /// behaviour (orders, pets, riding) restores the rest of its state when it exists.</summary>
    public static Character? Spawn(string? uid, Transform? parent)
    {
        var record = PlayerData.Get()?.GetCharacter(uid);
        if (record == null || record.scene != Scenes.ActiveName) return null;
        var data = CharacterData.Get(record.character_id);
        if (data?.character_prefab == null) return null;
        var obj = data.character_prefab.Instantiate(record.pos, record.rot);
        if (parent != null) obj.Transform.SetParent(parent, true);
        var character = obj.GetComponent<Character>();
        if (character == null) return null;
        character.was_spawned = true;
        character.data = data;
        if (character.unique_id != null) character.unique_id.unique_id = record.uid;
        return character;
    }

    public string GetUID() => unique_id != null ? unique_id.unique_id : "";
    public Selectable? GetSelectable() => selectable;
    public Destructible? GetDestructible() => destruct;
    public bool IsDead() => destruct != null && destruct.IsDead();

    public static new IReadOnlyList<Character> GetAll() => character_list.Items;
    /// <summary>Dead creatures too.</summary>
    public static new Character? GetNearest(Vector3 pos, float range) => character_list.Nearest(pos, range);
    public static int CountInRange(Vector3 pos, float range) => character_list.CountInRange(pos, range, c => !c.IsDead());
    public static int CountInRange(CharacterData? data, Vector3 pos, float range) =>
        character_list.CountInRange(pos, range, c => ReferenceEquals(c.data, data) && !c.IsDead());
    public static Character? GetByUID(string? uid) => character_list.ByUID(uid, c => c.GetUID());
    public static List<Character> GetAllOf(CharacterData? data) => character_list.AllOf(c => ReferenceEquals(c.data, data));
}
