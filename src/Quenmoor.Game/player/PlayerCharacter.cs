/*
 * Keeps the shared state of a playable character, its place in the player registry and its answers
 * to questions from other code. OnCreate registers the player and finds its components, OnStart
 * subscribes to the mouse and the game, and OnDestroyed undoes both on the same instances. The
 * static look-ups read the registry. Separate flags for movement, controls and actions are
 * combined by IsMovementEnabled and IsControlsEnabled, which should be asked instead of the single
 * flags. The methods that halt the player go through StopAutoMove, so targets, a pending drop and
 * the walk end together.
 */
using System.Collections;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The hub of one playable character: registered by player id, it keeps the movement state and moves its
/// physics body once per physics step toward the targets its per-frame update sets from the player's input.
/// </summary>
public sealed partial class PlayerCharacter : Behaviour
{
    [DesignerField] public SceneObject? levelUpFX;
    [DesignerField] public int player_id;
    /// <summary>
    /// Blocks both movement and controls when false, whereas controls_enabled and movement_enabled
    /// each block only one of them.
    /// </summary>
    public bool move_enabled = true;
    [DesignerField] public float move_speed = 4f;
    [DesignerField] public float move_accel = 8f;
    [DesignerField] public float rotate_speed = 180f;
    [DesignerField] public float fall_speed = 20f;
    [DesignerField] public float fall_gravity = 40f;
    [DesignerField] public float slope_angle_max = 45f;
    /// <summary>
    /// Has two uses: IsMoving reads it as a share of the move speed, and UpdateArrival doubles it
    /// as a distance.
    /// </summary>
    [DesignerField] public float moving_threshold = 0.15f;
    [DesignerField] public float ground_detect_dist = 0.1f;
    /// <summary>
    /// All bits are set, so by default every layer counts.
    /// </summary>
    [DesignerField] public int ground_layer = ~0;
    [DesignerField] public bool use_navmesh;
    [DesignerField] public PlayerInteractBehavior interact_type = PlayerInteractBehavior.MoveAndInteract;
    /// <summary>
    /// Added to each object's own use_range when a walk to it is checked for arrival.
    /// </summary>
    [DesignerField] public float interact_range;
    [DesignerField] public float interact_offset;
    [DesignerField] public bool action_ui;

    public event Action<string, float>? onTriggerAnim;

    private Rigidbody? rigid;
    private CapsuleCollider? collide;
    private PlayerCharacterCombat? character_combat;
    private PlayerCharacterAttribute? character_attr;

    private Vector3 move;
    /// <summary>
    /// Only a starting value; OnCreate replaces it with the direction in which the object was
    /// placed.
    /// </summary>
    private Vector3 facing = Vector3.UnitZ;
    private Vector3 move_average;
    private Vector3 prev_pos;
    private Vector3 fall_vect;
    private FallGuard fall_guard = new(Vector3.Zero);
    private bool auto_move;
    private Vector3 auto_move_target;
    private Vector3 auto_move_target_next;
    /// <summary>
    /// A slot index, where -1 means none. It counts only together with auto_move_drop_inventory.
    /// </summary>
    private int auto_move_drop = -1;
    private InventoryData? auto_move_drop_inventory;
    private float auto_move_timer;
    private Vector3 ground_normal = Vector3.UnitY;
    private bool controls_enabled = true;
    private bool movement_enabled = true;
    private bool is_grounded;
    private bool is_fronted;
    private bool is_action;
    private bool is_sleep;
    private bool is_fishing;
    private TaskHandle? action_routine;
    private SceneObject? action_progress;
    private bool can_cancel_action;
    /// <summary>
    /// Starts empty rather than null, so GetNavPath has an array to return before any path exists.
    /// </summary>
    private Vector3[] nav_paths = Array.Empty<Vector3>();
    private int path_index;
    private bool calculating_path;
    private bool path_found;

    /// <summary>
    /// The living player with the lowest id at the time of the latest creation; on equal ids the
    /// earlier one stays.
    /// </summary>
    private static PlayerCharacter? player_first;
    private static readonly List<PlayerCharacter> players_list = new();

    private TheGame? subscribedGame;
    private PlayerControlsMouse? subscribedMouse;

    /// <summary>
    /// Static fields outlive the players they refer to, so StaticState is given a way to empty
    /// both.
    /// </summary>
    static PlayerCharacter() => StaticState.Register(() =>
    {
        player_first = null;
        players_list.Clear();
    });

    protected override void OnCreate()
    {
        // a destroyed first player (the last scene's) counts as none
        if (!Alive(player_first) || player_id < player_first!.player_id) player_first = this;
        players_list.Add(this);

        rigid = GetComponent<Rigidbody>();
        // Also finds a capsule on a child that is inactive at this moment.
        collide = GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        character_combat = GetComponent<PlayerCharacterCombat>();
        character_attr = GetComponent<PlayerCharacterAttribute>();

        facing = Transform.Forward;
        prev_pos = Transform.Position;
        // Made again here because the field initializer could not know the starting position.
        fall_guard = new FallGuard(Transform.Position);
        fall_vect = new Vector3(0f, -fall_speed, 0f);
    }

    protected override void OnStart()
    {
        // A second try for components that were not there yet in OnCreate.
        character_combat ??= GetComponent<PlayerCharacterCombat>();
        character_attr ??= GetComponent<PlayerCharacterAttribute>();
        // The instance is kept so that OnDestroyed unsubscribes from the very object subscribed to
        // here, even if Get would return another by then.
        subscribedMouse = PlayerControlsMouse.Get();
        if (subscribedMouse != null)
        {
            subscribedMouse.onClickFloor += OnClickFloor;
            SubscribeObjectClicks(subscribedMouse);
            subscribedMouse.onClick += OnClick;
            subscribedMouse.onRightClick += OnRightClick;
            subscribedMouse.onHold += OnMouseHold;
            subscribedMouse.onRelease += OnMouseRelease;
        }
        subscribedGame = TheGame.Get();
        if (subscribedGame != null)
        {
            subscribedGame.beforeSave += UpdateSaveData;
            subscribedGame.onPause += OnPause;
        }
        // Only reports the bad id; the player stays registered and goes on running.
        if (player_id < 0)
            Log.Error("Player ID should be 0 or more: -1 is reserved to indicate neutral (no player)");
    }

    protected override void OnDestroyed()
    {
        // Must happen even when no mouse or game was found, or the look-ups would return a
        // destroyed player.
        players_list.Remove(this);
        if (subscribedMouse != null)
        {
            subscribedMouse.onClickFloor -= OnClickFloor;
            UnsubscribeObjectClicks(subscribedMouse);
            subscribedMouse.onClick -= OnClick;
            subscribedMouse.onRightClick -= OnRightClick;
            subscribedMouse.onHold -= OnMouseHold;
            subscribedMouse.onRelease -= OnMouseRelease;
        }
        if (subscribedGame != null)
        {
            subscribedGame.beforeSave -= UpdateSaveData;
            subscribedGame.onPause -= OnPause;
        }
    }

    // ---- registry ----------------------------------------------------------------------------

    public static PlayerCharacter? Get(int player_id)
    {
        // If two players share an id, the one created first is returned.
        foreach (var p in players_list)
            if (p.player_id == player_id) return p;
        return null;
    }

    public static PlayerCharacter? GetFirst() => Alive(player_first) ? player_first : null;
    /// <summary>
    /// Returns the registry itself, not a copy. Creating or destroying a player changes it, so
    /// don't do either while enumerating, and don't edit the list.
    /// </summary>
    public static List<PlayerCharacter> GetAll() => players_list;

    /// <summary>
    /// The comparison is strict: a player exactly at the range is left out, and of two at the same
    /// distance the one created first wins. Dead players count as well.
    /// </summary>
    public static PlayerCharacter? GetNearest(Vector3 pos, float range = 999f)
    {
        PlayerCharacter? nearest = null;
        float min = range;
        foreach (var p in players_list)
        {
            float d = Vector3.Distance(p.GetPosition(), pos);
            if (d < min)
            {
                min = d;
                nearest = p;
            }
        }
        return nearest;
    }

    // ---- siblings and saved data -------------------------------------------------------------

    public PlayerCharacterCombat? Combat => character_combat;
    public PlayerCharacterAttribute? Attributes => character_attr;
    /// <summary>The player's crafting component, or none.</summary>
    public PlayerCharacterCraft? Crafting => GetComponent<PlayerCharacterCraft>();
    public Rigidbody? Body => rigid;
    public CapsuleCollider? Capsule => collide;
    /// <summary>
    /// Looked up by id at each read and not kept, so callers must expect null and should hold the
    /// result in a local.
    /// </summary>
    public PlayerCharacterData? Data => PlayerCharacterData.Get(player_id);
    public PlayerCharacterData? SaveData => PlayerCharacterData.Get(player_id);

    // ---- state -------------------------------------------------------------------------------

    public bool IsDead() => character_combat != null && character_combat.IsDead();

    // joins here: the riding and climbing components (until then neither can happen)
    public bool IsRiding() => false;
    public bool IsClimbing() => false;
    public bool IsSwimming() => false;
    public bool IsJumping() => false;

    /// <summary>
    /// An action in progress blocks movement but not controls, which lets a click still reach
    /// CancelAction.
    /// </summary>
    public bool IsMovementEnabled() =>
        move_enabled && movement_enabled && !is_action && !IsDead() && !IsRiding() && !IsClimbing();

    /// <summary>
    /// A full panel blocks input only; a walk already under way is not stopped by it.
    /// </summary>
    public bool IsControlsEnabled() => move_enabled && controls_enabled && !IsDead() && !TheUI.IsAnyFullPanelOpened();

    public bool IsMoving()
    {
        // Height is left out so that falling does not count as moving. With the default speed of 4
        // and threshold of 0.15, the flat speed must exceed 0.6.
        var flat = new Vector3(move.X, 0f, move.Z);
        return flat.Length() > GetMoveSpeed() * moving_threshold;
    }

    public bool IsSleeping() => is_sleep;
    public bool IsFishing() => is_fishing;
    public bool IsDoingAction() => is_action;
    public bool IsAutoMove() => auto_move;
    public bool IsGrounded() => is_grounded;
    public bool IsFronted() => is_fronted;
    public bool CanCancelAction() => can_cancel_action;

    /// <summary>
    /// The bonus is added to 1 before multiplying: a bonus of 0.5 and a penalty of 0.5 on a speed
    /// of 4 give 1.5 * 4 * 0.5 = 3. Without an attribute component the plain move_speed results.
    /// </summary>
    public float GetMoveSpeed()
    {
        float bonus = character_attr?.GetBonusEffectTotalSingle(BonusType.SpeedBoost, null) ?? 0f;
        float mult = character_attr?.GetSpeedMult() ?? 1f;
        return (1f + bonus) * move_speed * MathF.Max(mult, 0.01f);
    }

    public Vector3 GetMove() => move;
    public Vector3 GetFacing() => facing;

    public Vector3 GetMoveNormalized()
    {
        float len = move.Length();
        // A move of almost no length has no usable direction, and dividing by it would give values
        // that are not numbers.
        if (len <= 0.00001f) return Vector3.Zero;
        // The length tells the share of full speed, at most 1: moving at 2 with a speed of 4 gives
        // a vector of length 0.5.
        return move / len * Math.Clamp(len / GetMoveSpeed(), 0f, 1f);
    }

    public Vector3 GetPosition() => Transform.Position;
    public Vector3 GetInteractCenter() => GetPosition() + Transform.Forward * interact_offset;

    public Vector3 GetColliderCenter()
    {
        if (collide == null) return Transform.Position;
        var t = collide.Transform;
        return t.Position + t.LossyScale * collide.Center;
    }

    /// <summary>
    /// Uses the mean of the X and Y scale: a radius of 0.5 at scales 1 and 3 gives 4 * 0.5 * 0.5 =
    /// 1. Without a capsule it is 0.
    /// </summary>
    public float GetColliderRadius()
    {
        if (collide == null) return 0f;
        var s = collide.Transform.LossyScale;
        return (s.X + s.Y) * collide.Radius * 0.5f;
    }

    /// <summary>
    /// Half the scaled height plus the detection margin: a height of 2 at scale 1 gives 1.1 with
    /// the default margin. Without a capsule only the margin is left.
    /// </summary>
    public float GetColliderHeightRadius()
    {
        if (collide == null) return ground_detect_dist;
        return ground_detect_dist + collide.Transform.LossyScale.Y * collide.Height * 0.5f;
    }

    public Vector3 GetAutoMoveTarget() => auto_move_target;
    public Vector3 GetAutoMoveTargetNext() => auto_move_target_next;
    public InventoryData? GetAutoDropInventory() => auto_move_drop_inventory;
    /// <summary>
    /// May still hold an old slot after StopAutoMove, which clears only the inventory, so check
    /// GetAutoDropInventory as well.
    /// </summary>
    public int GetAutoDropSlot() => auto_move_drop;
    public Vector3[] GetNavPath() => nav_paths;
    public bool IsPathFound() => path_found;

    // ---- state changes -----------------------------------------------------------------------

    public void EnableControls() => controls_enabled = true;

    /// <summary>
    /// The walk and its targets are forgotten, so EnableControls does not bring them back.
    /// </summary>
    public void DisableControls()
    {
        StopAutoMove();
        controls_enabled = false;
    }

    public void EnableMovement()
    {
        movement_enabled = true;
        if (rigid != null) rigid.IsKinematic = false;
    }

    /// <summary>
    /// A kinematic body is no longer driven by forces, so the player stays put until EnableMovement
    /// reverses both the body setting and the flag.
    /// </summary>
    public void DisableMovement()
    {
        if (rigid != null) rigid.IsKinematic = true;
        StopAutoMove();
        movement_enabled = false;
    }

    public void EnableCollider()
    {
        if (collide != null) collide.Enabled = true;
    }

    public void DisableCollider()
    {
        if (collide != null) collide.Enabled = false;
    }

    public void StopAutoMove()
    {
        // Clearing the inventory is enough to cancel the drop, because arrival needs both it and
        // the slot.
        auto_move_drop_inventory = null;
        ClearAutoTargets();
        auto_move = false;
    }

    /// <summary>
    /// Keeps the targets so that ResumeAutoMove can continue, unlike StopAutoMove.
    /// </summary>
    public void PauseAutoMove() => auto_move = false;

    public void ResumeAutoMove()
    {
        // A target destroyed during the pause no longer counts, and then the walk stays stopped.
        if (HasAutoTarget()) auto_move = true;
    }

    /// <summary>
    /// Also removes the present speed, but leaves movement enabled, so the player can set off again
    /// at once.
    /// </summary>
    public void StopMove()
    {
        StopAutoMove();
        move = Vector3.Zero;
        if (rigid != null) rigid.Velocity = Vector3.Zero;
    }

    public void SetFallVect(Vector3 fall) => fall_vect = fall;

    public void Kill() => character_combat?.Kill();

    /// <summary>
    /// Called by the game just before saving, so the position in the saved data is only as fresh as
    /// the last save.
    /// </summary>
    public void UpdateSaveData(string file)
    {
        var data = SaveData;
        if (data != null) data.position = GetPosition();
    }

    public void OnPause(bool paused)
    {
        // Acts only when the pause begins. The wanted move is kept, while the body's velocity is
        // not restored afterwards.
        if (paused && rigid != null) rigid.Velocity = Vector3.Zero;
    }
}
