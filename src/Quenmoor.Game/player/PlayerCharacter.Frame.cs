using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

public sealed partial class PlayerCharacter
{
    protected override void OnUpdate()
    {
        bool paused = TheGame.Get()?.IsPaused() ?? false;
        if (paused || IsDead() || !move_enabled)
        {
            if (rigid != null) rigid.UseGravity = false;
            return;
        }
        if (rigid != null) rigid.UseGravity = true;

        UpdateArrival();
        UpdateControls();
    }

    private void UpdateControls()
    {
        if (!IsControlsEnabled()) return;
        var c = PlayerControls.Get(player_id);
        if (c == null) return;

        // joins here: KeyControlsUI takes the keys from the player while a panel has focus
        if (!is_action)
        {
            if (c.IsPressAction()) OnPressAction();
            if (c.IsPressAttack() && CanAttackByKey()) Attack();
            // joins here: PlayerCharacterJump.Jump
        }
        if (c.IsPressUISelect() && !is_action && Crafting?.CanBuild() == true) Crafting.StartCraftBuilding();

        var mouse = PlayerControlsMouse.Get();
        var cam = TheCamera.Get();
        bool joystick = mouse != null && mouse.joystick_active && !(cam?.cameraHold ?? false);
        bool moving;
        if (joystick || c.IsMoving())
        {
            StopAutoMove();
            // dragging the touch joystick is movement input as much as the keys: it cancels a progress action too
            moving = c.IsMoving() || joystick;
        }
        else moving = auto_move;

        if (is_action && can_cancel_action && moving) CancelAction();

        if (!(!is_action && !IsMoving() && HasSleepTarget())) StopSleep();
    }

    private void OnPressAction()
    {
        var craft = Crafting;
        if (craft != null && craft.CanBuild()) craft.StartCraftBuilding();
        else InteractWithNearest();
    }

    /// <summary>A new walk: its timer starts again and a path is asked for.</summary>
    public void MoveTo(Vector3 pos)
    {
        UpdateMoveTo(pos);
        auto_move_timer = 0f;
        CalculateNavmesh();
    }

    /// <summary>Changes the target of the walk under way, keeping its timer and path.</summary>
    public void UpdateMoveTo(Vector3 pos)
    {
        ClearPathFlags();
        auto_move_drop = -1;
        auto_move_target = pos;
        auto_move_target_next = pos;
        ClearAutoTargets();
        auto_move_drop_inventory = null;
        auto_move = true;
    }

    public void FaceTorward(Vector3 pos)
    {
        var d = pos - Transform.Position;
        d.Y = 0f;
        if (d.Length() > 0.01f) facing = Vector3.Normalize(d);
    }

    public void FaceFront()
    {
        var cam = TheCamera.Get();
        if (cam != null) FaceTorward(Transform.Position + cam.GetFacingFront());
    }

    private void OnRightClick(Vector3 pos) { }

    private void OnMouseRelease(Vector3 pos) { }

    // Dragging to walk on a desktop is off: the game always counts as mobile.
    private void OnMouseHold(Vector3 pos)
    {
        if (TheGame.IsMobile()) return;
        if (!IsControlsEnabled()) return;
    }
}
