/*
 * Turns clicks and direct calls into walking, using, attacking or sleeping. The mouse handlers
 * choose between the floor, crafting, an attack and an interaction, and Interact and Attack then
 * pick a method by interact_type. The walking methods only fill in the auto_move fields and one of
 * the two targets, clearing the other; UpdateArrival later compares the distance left with the
 * needed range and carries out the use, the building or the item drop. Sleep and StopSleep stand
 * apart and also set the speed of the whole game.
 */
using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

// Interaction: clicks on objects and the floor, walking up to an object to use or attack it, and sleeping.
public sealed partial class PlayerCharacter
{
    public const string NeedItemText = "You need a special item to interact with this object";
    /// <summary>
    /// Shared by InteractWithNearest and AttackNearest, and measured from GetInteractCenter, which
    /// lies interact_offset ahead of the body.
    /// </summary>
    public const float NearestInteractRange = 5f;
    public const float FreeLookInteractRange = 10f;

    /// <summary>
    /// Used and cleared by UpdateArrival. It stays null when InteractMove was given an object that
    /// can't be interacted with, so the player walks there and then only stops.
    /// </summary>
    private Selectable? auto_move_select;
    /// <summary>
    /// AttackTarget sets this without auto_move, so a target here does not mean that the player is
    /// walking.
    /// </summary>
    private Destructible? auto_move_attack;
    /// <summary>
    /// The object whose outline is lit. A new selection must switch the old outline off before this
    /// field is replaced.
    /// </summary>
    private Selectable? lastSelected;
    private ActionSleep? sleep_target;

    /// <summary>
    /// The field may still hold an object that has been destroyed, so the getters test Alive and
    /// report such a target as null.
    /// </summary>
    public Destructible? GetAutoAttackTarget() => Alive(auto_move_attack) ? auto_move_attack : null;
    public Selectable? GetAutoSelectTarget() => Alive(auto_move_select) ? auto_move_select : null;
    public ActionSleep? GetSleepTarget() => sleep_target;
    public Selectable? GetLastSelected() => Alive(lastSelected) ? lastSelected : null;

    /// <summary>
    /// Leaves auto_move alone, so a caller that wants the walk to end must clear that flag too, as
    /// StopAutoMove does.
    /// </summary>
    private void ClearAutoTargets()
    {
        auto_move_select = null;
        auto_move_attack = null;
    }

    /// <summary>
    /// A walk to bare floor has no target, so ResumeAutoMove does not restart one after a pause.
    /// </summary>
    private bool HasAutoTarget() => Alive(auto_move_select) || Alive(auto_move_attack);

    private bool HasSleepTarget() => sleep_target != null;

    /// <summary>A target that moves (a creature) is followed: the attack target, else an object used where it stands.</summary>
    private SceneObject? GetAutoFollowTarget()
    {
        if (Alive(auto_move_attack)) return auto_move_attack!.SceneObject;
        if (Alive(auto_move_select) && auto_move_select!.type == SelectableType.Interact) return auto_move_select.SceneObject;
        return null;
    }

    private void SubscribeObjectClicks(PlayerControlsMouse mouse) => mouse.onClickObject += OnClickObject;
    private void UnsubscribeObjectClicks(PlayerControlsMouse mouse) => mouse.onClickObject -= OnClickObject;

    /// <summary>
    /// Finishes a walk. The cases run from the most specific to the plain stop, and each clears
    /// auto_move before it acts, so one arrival does not fall through to the next case.
    /// </summary>
    private void UpdateArrival()
    {
        float dist = Vector3.Distance(GetInteractCenter(), auto_move_target);

        // The two ranges add up: with a use_range of 2 and an interact_range of 0.5 the object is
        // used once the distance is below 2.5, well before the plain stop below would apply.
        if (auto_move && !is_action && Alive(auto_move_select)
            && dist < auto_move_select!.use_range + interact_range)
        {
            auto_move = false;
            var select = auto_move_select;
            select.Use(this, auto_move_target);
            auto_move_select = null;
        }

        var craft = Crafting;
        if (auto_move && !is_action && craft != null && craft.ClickedBuild() && craft.GetCurrentBuildable() is { } building
            && dist < building.GetBuildRange(this))
        {
            auto_move = false;
            craft.StartCraftBuilding(auto_move_target);
        }

        // With the default threshold of 0.15 the walk ends within 0.3 of the target.
        if (auto_move && !is_action && dist < 2f * moving_threshold)
        {
            auto_move = false;
            // Needs both a slot of 0 or more and an inventory; clearing either one cancels the
            // drop.
            if (auto_move_drop >= 0 && auto_move_drop_inventory != null)
                GetComponent<PlayerCharacterInventory>()?.DropItem(auto_move_drop_inventory, auto_move_drop);
        }

        // Runs on each call, walking or not, so a target that can no longer be attacked is
        // forgotten. Without a combat component the attack target is always dropped.
        if (character_combat == null || !character_combat.CanAttack(auto_move_attack)) auto_move_attack = null;
    }

    // ---- pointer handlers --------------------------------------------------------------------

    private void OnClickFloor(Vector3 pos)
    {
        if (!IsControlsEnabled()) return;
        CancelAction();
        // joins here: EnemyHealthBar.Disable hides the target health bar
        if (Alive(lastSelected)) lastSelected!.EnableOutline(false);
        // Forgetting the object lets a second click on it light the outline again, because
        // OnClickObject only acts on a change.
        lastSelected = null;
        var craft = Crafting;
        // Comes before the walk: a floor click while a building is on its way to be built cancels
        // the crafting and moves nobody.
        if (craft != null && craft.ClickedBuild())
        {
            craft.CancelCrafting();
            return;
        }
        // the preview follows the pointer, so a click in build mode asks to build where it stands
        if (craft != null && craft.IsBuildMode())
        {
            craft.Build();
            return;
        }
        if (interact_type != PlayerInteractBehavior.MoveAndInteract) return;
        MoveTo(pos);
        // walking with an item selected drops it at the spot on arrival
        var ui = PlayerUI.Get(player_id);
        // No UI gives -1, which means that nothing is dropped on arrival.
        auto_move_drop = ui?.GetSelectedSlotIndex() ?? -1;
        auto_move_drop_inventory = ui?.GetSelectedSlotInventory();
    }

    private void OnClickObject(Selectable selectable, Vector3 pos)
    {
        if (!IsControlsEnabled() || !Alive(selectable)) return;
        // In build mode an object counts as floor, so the click goes to the building and neither
        // selects nor attacks what lies under the pointer.
        if (Crafting?.IsBuildMode() == true)
        {
            OnClickFloor(pos);
            return;
        }
        CraftPanel.Get(player_id)?.Hide(false);
        CancelAction();

        if (selectable != lastSelected)
        {
            if (Alive(lastSelected)) lastSelected!.EnableOutline(false);
            lastSelected = selectable;
            selectable.EnableOutline(true);
        }

        bool free = TheCamera.Get()?.IsFreeRotation() ?? false;
        var target = selectable.GetDestructible();
        // Only informs the player. Whether the attack goes ahead is decided below, and allies get
        // no message.
        if (target != null && target.required_item != null && target.attack_group != AttackGroup.Ally
            && character_combat != null && !character_combat.HasRequiredItem(target))
        {
            ShowTooltip(NeedItemText, target.required_item);
        }

        // With a freely rotating camera the click strikes straight ahead, whichever object was
        // hit, and never leads to an interaction.
        if (free)
        {
            AttackFront();
            return;
        }

        // A target that can be attacked automatically takes precedence over using the same object.
        if (target != null && character_combat != null && character_combat.CanAutoAttack(target))
        {
            Attack(target);
            // joins here: EnemyHealthBar.SetDestructible follows the target
            return;
        }

        // The message does not stop the interaction; InteractMove makes its own check and may walk
        // there without using the object.
        if (!selectable.CanPerformAction()) ShowTooltip(NeedItemText, selectable.GetRequiredItem());
        Interact(selectable, pos);
    }

    private void OnClick(Vector3 pos)
    {
        if (IsControlsEnabled() && (TheCamera.Get()?.IsFreeRotation() ?? false)) AttackFront();
    }

    // joins here: TooltipWindow.ShowWindow shows the text with the group (the log keeps it meanwhile)
    private static void ShowTooltip(string text, GroupData? group) => Log.Info(text);

    // ---- interaction -------------------------------------------------------------------------

    public void InteractWithNearest()
    {
        var cam = TheCamera.Get();
        // Free look picks what the view points at, up to 10 away; other cameras take the nearest
        // object within 5 of the interaction centre.
        var target = cam != null && cam.IsFreeRotation()
            ? Selectable.GetNearestRaycast(FreeLookInteractRange)
            : Selectable.GetNearestAutoInteract(GetInteractCenter(), NearestInteractRange);
        if (target != null) Interact(target);
    }

    public void Interact(Selectable selectable) => Interact(selectable, selectable.GetClosestInteractPoint(GetInteractCenter()));

    public void Interact(Selectable selectable, Vector3 pos)
    {
        // Every behaviour except InteractOnly walks to the object first.
        if (interact_type == PlayerInteractBehavior.InteractOnly) InteractDirect(selectable, pos);
        else InteractMove(selectable, pos);
    }

    public void InteractDirect(Selectable selectable, Vector3 pos)
    {
        // Out of range nothing happens and no walk begins.
        if (selectable.IsInUseRange(this)) selectable.Use(this, pos);
    }

    public void InteractMove(Selectable selectable, Vector3 pos)
    {
        // Decides only whether the object is used on arrival; the walk starts either way.
        bool usable = selectable.CanBeInteracted();
        var point = selectable.GetClosestInteractPoint(GetInteractCenter(), pos);
        ClearPathFlags();
        auto_move_target = point;
        auto_move_target_next = point;
        auto_move = true;
        auto_move_select = usable ? selectable : null;
        auto_move_attack = null;
        // Removes a drop left by an earlier floor click, which would otherwise happen at the end
        // of this walk.
        auto_move_drop = -1;
        auto_move_drop_inventory = null;
        auto_move_timer = 0f;
        CalculateNavmesh();
    }

    public bool IsNearGroup(GroupData group)
    {
        // Only the nearest member of the group is tested, so the answer is no when that one is out
        // of use range.
        var near = Selectable.GetNearestGroup(group, GetPosition(), 999f);
        return near != null && near.IsInUseRange(this);
    }

    // ---- attacks -----------------------------------------------------------------------------

    private bool CanAttackByKey() => character_combat != null && character_combat.attack_type != PlayerAttackBehavior.NoAttack;

    /// <summary>
    /// ClickToHit strikes ahead without looking for a target. Other types search for one, and
    /// without a combat component the search leads to no attack.
    /// </summary>
    public void Attack()
    {
        if (character_combat != null && character_combat.attack_type == PlayerAttackBehavior.ClickToHit) AttackFront();
        else AttackNearest();
    }

    public void AttackNearest()
    {
        var target = Destructible.GetNearestAutoAttack(this, GetInteractCenter(), NearestInteractRange);
        if (target != null) Attack(target);
    }

    /// <summary>
    /// MoveAndInteract chases the target. Otherwise AutoAttack stands still and keeps the target,
    /// while other attack types strike once if it is in range. Without a combat component
    /// AttackTarget is reached, which returns at once.
    /// </summary>
    public void Attack(Destructible target)
    {
        if (interact_type == PlayerInteractBehavior.MoveAndInteract) AttackMove(target);
        else if (character_combat != null && character_combat.attack_type != PlayerAttackBehavior.AutoAttack) AttackDirect(target);
        else AttackTarget(target);
    }

    public void AttackMove(Destructible target)
    {
        // A refused target leaves the current walk and targets as they were.
        if (character_combat == null || !character_combat.CanAttack(target)) return;
        auto_move_select = null;
        auto_move_attack = target;
        auto_move = true;
        // Holds where the target stands now; GetAutoFollowTarget names the object to follow if it
        // moves.
        auto_move_target = target.Transform.Position;
        auto_move_target_next = auto_move_target;
        auto_move_drop = -1;
        auto_move_drop_inventory = null;
        ClearPathFlags();
        auto_move_timer = 0f;
        CalculateNavmesh();
    }

    public void AttackTarget(Destructible target)
    {
        if (character_combat == null || !character_combat.CanAttack(target)) return;
        auto_move_select = null;
        auto_move = false;
        auto_move_attack = target;
        // The walk target becomes the player's own position, so no old destination remains while
        // the target is held.
        auto_move_target = Transform.Position;
        auto_move_target_next = Transform.Position;
        ClearPathFlags();
        auto_move_drop = -1;
        auto_move_drop_inventory = null;
        auto_move_timer = 0f;
    }

    /// <summary>
    /// Touches neither the stored targets nor a walk in progress, and does nothing when the target
    /// is out of range.
    /// </summary>
    public void AttackDirect(Destructible target)
    {
        if (character_combat != null && character_combat.IsAttackTargetInRange(target)) character_combat.DoAttack(target);
    }

    public void AttackFront()
    {
        // Turning comes first so that the blow lands in the new direction; it happens even without
        // a combat component.
        FaceFront();
        character_combat?.DoAttackNoTarget();
    }

    // ---- sleep -------------------------------------------------------------------------------

    public void Sleep(ActionSleep sleep_target, Selectable bed)
    {
        Transform.Position = bed.Transform.Position;
        prev_pos = Transform.Position;
        facing = -bed.Transform.Forward;
        // A second call while asleep must not replace the sleep target or the game speed.
        if (is_sleep || !IsMovementEnabled()) return;
        this.sleep_target = sleep_target;
        is_sleep = true;
        auto_move_attack = null;
        auto_move = false;
        var game = TheGame.Get();
        // Changes the speed for the whole game, not just for this player, until StopSleep sets it
        // back.
        if (game != null) game.speed_multiplier = sleep_target.sleep_speed_mult;
    }

    public void StopSleep()
    {
        // Without this check a call for a player who is awake would reset the game speed.
        if (!is_sleep) return;
        sleep_target = null;
        is_sleep = false;
        var game = TheGame.Get();
        if (game != null) game.speed_multiplier = 1f;
    }
}
