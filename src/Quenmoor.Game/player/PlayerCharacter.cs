using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// The player's character: its id, its interaction reach and the registry of live players. Movement, actions
/// and the rest of the player join this class as they are built.
/// </summary>
public sealed class PlayerCharacter : Behaviour
{
    public int player_id;
    /// <summary>Added to an object's use range.</summary>
    public float interact_range;

    private static PlayerCharacter? player_first;
    private static readonly List<PlayerCharacter> players_list = new();

    static PlayerCharacter() => StaticState.Register(() =>
    {
        player_first = null;
        players_list.Clear();
    });

    protected override void OnCreate()
    {
        if (!Alive(player_first) || player_id < player_first!.player_id) player_first = this;
        players_list.Add(this);
    }

    protected override void OnDestroyed() => players_list.Remove(this);

    public PlayerCharacterData? SaveData => PlayerCharacterData.Get(player_id);

    public static PlayerCharacter? Get(int player_id)
    {
        foreach (var player in players_list)
            if (player.player_id == player_id) return player;
        return null;
    }

    public static PlayerCharacter? GetFirst() => player_first;
    public static IReadOnlyList<PlayerCharacter> GetAll() => players_list;

    public static PlayerCharacter? GetNearest(Vector3 pos, float range)
    {
        PlayerCharacter? best = null;
        float bestDist = range;
        foreach (var player in players_list)
        {
            float dist = Vector3.Distance(player.Transform.Position, pos);
            if (dist < bestDist)
            {
                bestDist = dist;
                best = player;
            }
        }
        return best;
    }
}
