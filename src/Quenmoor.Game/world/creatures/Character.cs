/*
 * Holds the creature's settings and shared state, and ties it to the scene, its events and the
 * save. OnCreate collects the components, subscribes to damage, death, removal and build events
 * and measures the body; OnStart then applies a saved pose and joins the save event. Create and
 * CreateBuildMode make new creatures, the first recording them at once and the second only when
 * the build ends, while Spawn brings back recorded ones. Death clears the orders and freezes the
 * body, and removal takes the creature out of the save. The movement and combat code works on the
 * fields declared here.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>
/// A creature other than the player. It carries out the orders its behaviour gives it (move, follow, escape,
/// attack, stop); all its motion happens here. One made at run time is saved as a creature record under its uid,
/// a scene-placed one as a scene-object record and, once gone, in the removed objects.
/// </summary>
public sealed partial class Character : WorldObject<Character, CharacterData>
{
    [DesignerField] public bool move_enabled = true;
    [DesignerField] public float move_speed = 2f;
    [DesignerField] public float rotate_speed = 250f;
    /// <summary>
    /// Serves as a speed in IsMoving and, doubled, as the arrival distance for goals and waypoints.
    /// </summary>
    [DesignerField] public float moving_threshold = 0.15f;
    [DesignerField] public bool avoid_obstacles = true;
    [DesignerField] public bool use_navmesh;
    /// <summary>
    /// A constant downward speed while off the ground. Below 0.01 both falling and slope handling
    /// are off.
    /// </summary>
    [DesignerField] public float fall_speed = 20f;
    [DesignerField] public float slope_angle_max = 45f;
    [DesignerField] public float ground_detect_dist = 0.1f;
    /// <summary>
    /// All bits set, so every layer counts as ground.
    /// </summary>
    [DesignerField] public int ground_layer = ~0;
    [DesignerField] public float ground_refresh_rate = 0.2f;

    [DesignerField] public bool attack_enabled = true;
    [DesignerField] public int attack_damage = 10;
    [DesignerField] public float attack_range = 1f;
    [DesignerField] public float attack_cooldown = 3f;
    /// <summary>
    /// Time from the start of a strike to its hit. It should stay below attack_duration, or the
    /// strike normally ends before it lands.
    /// </summary>
    [DesignerField] public float attack_windup = 0.5f;
    [DesignerField] public float attack_duration = 1f;
    [DesignerField] public AudioClip? attack_audio;
    [DesignerField] public float follow_distance = 3f;
    /// <summary>Mirrors the avoidance side.</summary>
    [DesignerField] public bool reverseSide;

    public event Action? onAttack;
    public event Action? onDamaged;
    public event Action? onDeath;

    public Rigidbody? rigid;
    public UniqueID? unique_id;
    public Collider[] colliders = Array.Empty<Collider>();
    /// <summary>
    /// Half sizes of the largest collider, taken once in OnCreate and used by the ground probe.
    /// </summary>
    public Vector3 bounds_extent;
    public Vector3 bounds_center_offset;
    public string current_scene = "";

    public Vector3 moving;
    /// <summary>
    /// The wanted heading, which the body's rotation follows at rotate_speed.
    /// </summary>
    public Vector3 facing;
    /// <summary>
    /// What is followed, fled or attacked. In an attack it is the scene object of attack_target or
    /// attack_player, and both must be alive for HasAttackTarget.
    /// </summary>
    public SceneObject? target;
    public Destructible? attack_target;
    public PlayerCharacter? attack_player;
    /// <summary>
    /// Where the order leads; move_target_avoid is the point steered at this step, which may be a
    /// waypoint or a detour.
    /// </summary>
    public Vector3 move_target;
    public Vector3 move_target_avoid;
    public Vector3 move_average;
    public Vector3 prev_pos;
    /// <summary>
    /// Seconds since the last order or stop.
    /// </summary>
    public float move_timer;
    public float attack_timer;
    public bool is_moving;
    public bool is_escaping;
    public bool is_attacking;
    public bool is_stuck;
    public bool attack_hit;
    public bool direct_move;
    public bool is_grounded;
    public bool is_fronted;
    public bool is_fronted_center;
    public bool is_fronted_left;
    public bool is_fronted_right;
    public float front_dist;
    public Vector3 ground_normal = Vector3.UnitY;
    public float avoid_angle;
    public float avoid_side = 1f;
    public Vector3[] nav_paths = Array.Empty<Vector3>();
    /// <summary>
    /// The goal the current path was asked for, compared with move_target to tell when the path is
    /// out of date.
    /// </summary>
    public Vector3 path_destination;
    public int path_index;
    public bool follow_path;
    public bool calculating_path;
    public float navmesh_timer;
    public float ground_refesh_timer;

    /// <summary>
    /// The instance whose beforeSave was subscribed to, kept so that the same one is unsubscribed
    /// later.
    /// </summary>
    private TheGame? save_game;
    private FallGuard fall_guard = new(Vector3.Zero);
    // a template without a body or collider cannot walk; it stands where it was put
    private bool can_walk = true;
    private bool warned_bad_order;
    private bool warned_bad_speed;
    /// <summary>
    /// One delegate made in OnCreate and reused, so a path request does not allocate a new one.
    /// </summary>
    private Action<NavMeshToolPath>? path_done;

    // ---- creation ---------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        rigid = GetComponent<Rigidbody>();
        unique_id = GetComponent<UniqueID>();
        colliders = GetComponentsInChildren<Collider>(includeInactive: true);
        // A random first side, so creatures meeting the same obstacle do not all turn the same
        // way.
        avoid_side = Rng.Value < 0.5f ? 1f : -1f;

        facing = Transform.Forward;
        // A creature that may not move needs no paths.
        use_navmesh = use_navmesh && move_enabled;
        current_scene = Scenes.ActiveName;
        // Its own position as the goal means it stays put until the first order.
        move_target = move_target_avoid = Transform.Position;
        prev_pos = Transform.Position;
        fall_guard = new FallGuard(Transform.Position);
        path_done = FinishCalculateNavmesh;

        if (destruct != null)
        {
            destruct.onDamaged += RaiseDamaged;
            destruct.onDeath += OnDeathCharacter;
        }
        if (selectable != null) selectable.onDestroy += OnRemoved;
        if (buildable != null) buildable.onBuild += OnBuildCharacter;

        var pos = Transform.Position;
        foreach (var c in colliders)
        {
            var b = c.Bounds;
            // Keeps the collider with the longest extents: (0.5, 1, 0.5) at about 1.22 beats (1,
            // 0.2, 0.2) at about 1.04. On a tie the earlier one stays.
            if (b.Extents.Length() > bounds_extent.Length())
            {
                bounds_extent = b.Extents;
                bounds_center_offset = b.Center - pos;
            }
        }

        if (rigid == null || colliders.Length == 0)
        {
            can_walk = false;
            Log.Warning("Creature " + SceneObject.Name + " has no " + (rigid == null ? "physics body" : "collider") + "; it stands still");
        }
    }

    protected override void OnStart()
    {
        // A creature already removed in this save goes no further, so it never joins the save
        // event.
        if (DestroyIfRemoved()) return;
        var record = PlayerData.Get()?.GetSceneObject(GetUID());
        if (record != null && record.scene == current_scene)
        {
            Transform.SetPositionAndRotation(record.pos, record.rot);
            // The goal and the last position move along with the pose; otherwise the creature
            // would walk back to where it was created and the jump would count as motion.
            move_target = move_target_avoid = prev_pos = record.pos;
            fall_guard = new FallGuard(record.pos);
        }
        // The frame update probes only after ground_refresh_rate has passed, so without this the
        // first steps would treat the creature as falling.
        DetectGround();
        save_game = TheGame.Get();
        if (save_game != null) save_game.beforeSave += UpdateSaveData;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (save_game != null) save_game.beforeSave -= UpdateSaveData;
        save_game = null;
    }

    // a switched-off creature must not glide on with its last velocity
    protected override void OnDisable()
    {
        // The body may already be destroyed when the creature is switched off during removal.
        if (rigid != null && Alive(rigid)) rigid.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Reads the UID when the game saves, since SetUID may have changed it after the subscription.
    /// </summary>
    private void UpdateSaveData(string filename) =>
        PlayerData.Get()?.SetCharacterPosition(GetUID(), current_scene, Transform.Position, Transform.Rotation);

    private void OnBuildCharacter()
    {
        if (data == null) return;
        var save = PlayerData.Get();
        if (save == null) return;
        // Until the build finishes the creature has no record; from here on it is saved under the
        // UID of the new one.
        SetUID(save.AddCharacter(data.id, current_scene, Transform.Position, Transform.Rotation).uid);
    }

    private void RaiseDamaged() => onDamaged?.Invoke();

    private void OnDeathCharacter()
    {
        if (rigid != null)
        {
            rigid.Velocity = Vector3.Zero;
            // With its colliders off below, a body still driven by physics could drop through the
            // ground.
            rigid.IsKinematic = true;
        }
        moving = Vector3.Zero;
        target = null;
        attack_target = null;
        attack_player = null;
        move_target = Transform.Position;
        is_moving = false;
        foreach (var c in colliders)
            if (Alive(c)) c.Enabled = false;
        // Raised after the orders are cleared, so listeners see a creature without a target.
        onDeath?.Invoke();
        if (data != null)
            foreach (var player in PlayerCharacter.GetAll()) player.SaveData?.AddKillCount(data.id, 1);
    }

    private void OnRemoved()
    {
        var save = PlayerData.Get();
        if (save == null) return;
        save.RemoveCharacter(GetUID());
        // A scene-placed creature would come back when its scene loads, so its removal is recorded
        // as well.
        if (!was_spawned) save.RemoveObject(GetUID());
    }

    /// <summary>Kills with loot and experience; an object without a destructible is only removed.</summary>
    public void Kill()
    {
        if (destruct != null) destruct.Kill();
        else if (selectable != null) selectable.Destroy(0f);
        else Destroy(SceneObject);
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
        // The record comes first because it supplies the UID. Without player data the creature is
        // still made, but with a null UID.
        var record = PlayerData.Get()?.AddCharacter(data.id, Scenes.ActiveName, pos, rot);
        var character = Instantiate(data.character_prefab, data, "creature", pos, rot);
        character?.SetUID(record?.uid);
        return character;
    }

    /// <summary>A creature being placed by the player, with the template's rotation; it is saved when its build finishes.</summary>
    public static Character? CreateBuildMode(CharacterData? data, Vector3 pos)
    {
        if (data == null) return null;
        if (data.character_prefab == null)
        {
            Log.Warning("Creature " + data.id + " has no template");
            return null;
        }
        return Instantiate(data.character_prefab, data, "creature", pos);
    }

    /// <summary>Re-creates a saved creature at its saved pose, in the record's scene only.</summary>
    public static Character? Spawn(string? uid, Transform? parent)
    {
        var record = PlayerData.Get()?.GetCharacter(uid);
        // A record from another scene is left alone and gives null.
        if (record == null || record.scene != Scenes.ActiveName) return null;
        var data = CharacterData.Get(record.character_id);
        return Respawn(data?.character_prefab, data, record.uid, record.pos, record.rot, parent);
    }

    // ---- queries ----------------------------------------------------------------------------

    public Vector3 GetMove() => moving;
    public Vector3 GetFacing() => facing;
    public bool IsGrounded() => is_grounded;
    public bool IsFronted() => is_fronted;
    public bool IsFrontedLeft() => is_fronted_left;
    public bool IsFrontedRight() => is_fronted_right;
    public bool IsStuck() => is_stuck;
    public string GetSubUID(string tag) => unique_id != null ? unique_id.GetSubUID(tag) : "";
    public TrainedCharacterData? SaveData => PlayerData.Get()?.GetCharacter(GetUID());
    /// <summary>
    /// Also scales the front probes, which reach twice this far.
    /// </summary>
    public float HitRange => destruct != null ? destruct.hit_range : 1f;

    /// <summary>Dead creatures too.</summary>
    public static new Character? GetNearest(Vector3 pos, float range) => list.Nearest(pos, range);
    public static int CountInRange(Vector3 pos, float range) => list.CountInRange(pos, range, c => !c.IsDead());
    public static int CountInRange(CharacterData? data, Vector3 pos, float range) =>
        list.CountInRange(pos, range, c => ReferenceEquals(c.data, data) && !c.IsDead());
}
