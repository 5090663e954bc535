/*
 * Names the player's attack modes; an unset value is AutoAttack.
 */
namespace QuenmoorEngine;

public enum PlayerAttackBehavior
{
    AutoAttack = 0,
    ClickToHit = 10,
    NoAttack = 20,
}
