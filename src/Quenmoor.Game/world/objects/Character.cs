using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// A creature other than the player. One made at run time is saved as a creature record under its uid.
/// joins here: the creature's movement, orders and the saving of its pose.
/// </summary>
public sealed class Character : WorldObject<Character, CharacterData>
{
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
        var character = Instantiate(data.character_prefab, data, "creature", pos, rot);
        character?.SetUID(record?.uid);
        return character;
    }

    /// <summary>A creature being placed by the player, facing backwards; it is saved when its build finishes.</summary>
    public static Character? CreateBuildMode(CharacterData? data, Vector3 pos)
    {
        if (data == null) return null;
        if (data.character_prefab == null)
        {
            Log.Warning("Creature " + data.id + " has no template");
            return null;
        }
        return Instantiate(data.character_prefab, data, "creature", pos, Quat.Euler(0f, 180f, 0f));
    }

    /// <summary>Re-creates a saved creature at its saved pose, in the record's scene only. joins here: the
    /// creature's own behaviour (orders, pets, riding) restores the rest of its state.</summary>
    public static Character? Spawn(string? uid, Transform? parent)
    {
        var record = PlayerData.Get()?.GetCharacter(uid);
        if (record == null || record.scene != Scenes.ActiveName) return null;
        var data = CharacterData.Get(record.character_id);
        return Respawn(data?.character_prefab, data, record.uid, record.pos, record.rot, parent);
    }

    /// <summary>Dead creatures too.</summary>
    public static new Character? GetNearest(Vector3 pos, float range) => list.Nearest(pos, range);
    public static int CountInRange(Vector3 pos, float range) => list.CountInRange(pos, range, c => !c.IsDead());
    public static int CountInRange(CharacterData? data, Vector3 pos, float range) =>
        list.CountInRange(pos, range, c => ReferenceEquals(c.data, data) && !c.IsDead());
}
