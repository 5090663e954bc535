/*
 * Two interaction modes; an unset field holds MoveAndInteract, the zero value.
 */
namespace QuenmoorEngine;

public enum PlayerInteractBehavior
{
    MoveAndInteract = 0,
    InteractOnly = 10,
}
