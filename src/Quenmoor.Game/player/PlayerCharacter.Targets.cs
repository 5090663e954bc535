using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

public sealed partial class PlayerCharacter
{
    private void ClearAutoTargets() { }
    private bool HasAutoTarget() => false;
    private SceneObject? GetAutoFollowTarget() => null;
    private bool HasSleepTarget() => false;
    public void StopSleep() { is_sleep = false; }
    private void SubscribeObjectClicks(PlayerControlsMouse mouse) { }
    private void UnsubscribeObjectClicks(PlayerControlsMouse mouse) { }
    private void UpdateArrival()
    {
        if (!auto_move || is_action) return;
        float dist = Vector3.Distance(GetInteractCenter(), auto_move_target);
        if (dist < 2f * moving_threshold) auto_move = false;
    }
    private void OnClickFloor(Vector3 pos)
    {
        if (!IsControlsEnabled()) return;
        CancelAction();
        if (interact_type != PlayerInteractBehavior.MoveAndInteract) return;
        MoveTo(pos);
    }
    private void OnClick(Vector3 pos) { }
    private bool CanAttackByKey() => false;
    public void Attack() { }
    public void InteractWithNearest() { }
}
