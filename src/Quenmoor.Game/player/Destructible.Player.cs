using System.Numerics;

namespace QuenmoorEngine;

public sealed partial class Destructible
{
    /// <summary>The nearest object whose destructible the player's combat may auto-attack, strictly within range.</summary>
    public static Destructible? GetNearestAutoAttack(PlayerCharacter character, Vector3 pos, float range)
    {
        var combat = character.Combat;
        if (combat == null) return null;
        var select = Selectable.NearestActive(pos, range, s => s.GetDestructible() is { } d && combat.CanAutoAttack(d));
        return select?.GetDestructible();
    }
}
