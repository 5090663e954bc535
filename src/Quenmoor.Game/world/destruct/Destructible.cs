using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Physics;

namespace QuenmoorEngine;

/// <summary>
/// Hit points of a world object: it takes damage through its armour, regenerates, and on death drops its loot and
/// its storage, marks itself removed in the saved game and is destroyed. Hit points are saved under "uid_hp".
/// </summary>
public sealed partial class Destructible : SavedBehaviour
{
    public const float ShakeDuration = 0.2f;
    public const float EffectDistance = 20f;

    [DesignerField] public int hp = 100;
    [DesignerField] public int armor;
    /// <summary>Hit points regained per game hour; 0: none.</summary>
    [DesignerField] public int hp_regen;
    [DesignerField] public AttackGroup attack_group = AttackGroup.Neutral;
    [DesignerField] public GroupData? team_group;
    [DesignerField] public GroupData? required_item;
    [DesignerField] public bool attack_melee_only = true;
    [DesignerField] public float hit_range = 1f;
    [DesignerField] public int xp;
    [DesignerField] public string xp_type = "";
    [DesignerField] public QData?[] loots = Array.Empty<QData?>();
    [DesignerField] public bool shake_on_hit = true;
    [DesignerField] public float destroy_delay;
    [DesignerField] public SceneObject? attack_center;
    [DesignerField] public SceneObject? hp_bar;
    [DesignerField] public Template? hit_fx;
    [DesignerField] public Template? death_fx;
    /// <summary>Keys of the clips played on the "destruct" channel.</summary>
    [DesignerField] public AudioClip? hit_sound;
    [DesignerField] public AudioClip? death_sound;

    public event Action<Character>? onDamagedByCharacter;
    public event Action<PlayerCharacter>? onDamagedByPlayer;
    public event Action? onDamaged;
    public event Action? onDeath;

    private bool dead;
    private Selectable? select;
    private Collider[] colliders = Array.Empty<Collider>();
    private int max_hp;
    private float hp_regen_val;

    // A hit shakes objects that stay put (trees, rocks, chests); movers keep their own motion.
    public const float ShakeAmplitude = 0.06f;
    public Vector3 shake_center;
    public Vector3 shake_vector;
    public bool is_shaking;
    public float shake_timer;
    public float shake_intensity = 1f;

    private static readonly OrderedRegistry<Destructible> destructible_list = new();

    protected override void OnCreate()
    {
        shake_center = Transform.Position;
        select = GetComponent<Selectable>();
        colliders = GetComponentsInChildren<Collider>(includeInactive: true);
        max_hp = hp;
        destructible_list.Add(this);
    }

    protected override void OnUpdate()
    {
        if (!is_shaking) return;
        shake_timer -= EngineTime.Delta;
        if (shake_timer <= 0f || !CanShake())
        {
            is_shaking = false;
            if (CanShake()) Transform.Position = shake_center;
            return;
        }
        float amp = ShakeAmplitude * shake_intensity * (shake_timer / ShakeDuration);
        float t = EngineTime.Now;
        shake_vector = new Vector3(MathF.Sin(t * 71f), 0f, MathF.Cos(t * 59f)) * (amp * 0.7071f);
        Transform.Position = shake_center + shake_vector;
    }

    private bool CanShake() => GetComponent<Rigidbody>() == null && GetComponent<Character>() == null;

    protected override void OnStart()
    {
        var save = PlayerData.Get();
        if (save == null) return;
        if (save.IsObjectRemoved(GetUID()))
        {
            Destroy(SceneObject);
            return;
        }
        if (HasUID() && save.HasCustomInt(GetHpUID())) hp = CheckedSavedHP(save.GetCustomInt(GetHpUID()));
    }

    protected override void OnDestroyed() => destructible_list.Remove(this);

    // a hand-edited save may hold any number; the object keeps a value it could have had
    private int CheckedSavedHP(int saved)
    {
        if (saved < 0)
        {
            Log.Warning("Saved hit points " + saved + " of " + GetUID() + " are below 0; keeping " + hp);
            return hp;
        }
        if (saved > max_hp)
        {
            Log.Warning("Saved hit points " + saved + " of " + GetUID() + " are above the maximum; using " + max_hp);
            return max_hp;
        }
        return saved;
    }

    // ---- damage -----------------------------------------------------------------------------

    public void TakeDamage(Character attacker, int damage)
    {
        if (dead) return;
        ApplyDamage(damage);
        onDamagedByCharacter?.Invoke(attacker);
        if (hp <= 0) Kill();
    }

    public void TakeDamage(PlayerCharacter attacker, int damage)
    {
        if (dead) return;
        ApplyDamage(damage);
        onDamagedByPlayer?.Invoke(attacker);
        if (hp <= 0) Kill();
    }

    public void TakeDamage(int damage)
    {
        if (dead) return;
        ApplyDamage(damage);
        if (hp <= 0) Kill();
    }

    /// <summary>Every hit removes at least 1 hit point, whatever the armour.</summary>
    public void ApplyDamage(int damage)
    {
        if (dead) return;
        hp -= Math.Max(damage - armor, 1);
        SaveHP();
        if (shake_on_hit)
        {
            // a hit during a shake keeps the resting place, so shakes never walk the object away
            if (!is_shaking) shake_center = Transform.Position;
            shake_intensity = 1f;
            shake_timer = ShakeDuration;
            is_shaking = true;
        }
        if (select != null && select.IsActive() && select.IsNearCamera(EffectDistance))
        {
            hit_fx?.Instantiate(Transform.Position, Quaternion.Identity);
            TheAudio.SFX("destruct", hit_sound, 0.8f);
        }
        onDamaged?.Invoke();
    }

    public void Heal(int value)
    {
        if (dead) return;
        hp = Math.Min(hp + value, max_hp);
        SaveHP();
    }

    /// <summary>Called by the world's regeneration tick with the seconds since the last one.</summary>
    public void RegenHP(float step)
    {
        if (dead || hp_regen <= 0 || hp >= max_hp) return;
        float hoursPerSecond = TheGame.Get()?.GetGameTimeSpeedPerSec() ?? (GameData.Get()?.game_time_mult ?? 24f) / 3600f;
        hp_regen_val += hoursPerSecond * step;
        if (hp_regen_val >= 1f)
        {
            hp_regen_val = 0f;
            // not saved: the next hit or heal writes it
            hp = Math.Min(hp + hp_regen, max_hp);
            onDamaged?.Invoke();
        }
    }

    private void SaveHP() => PlayerData.Get()?.SetCustomInt(GetHpUID(), hp);

    // ---- queries ----------------------------------------------------------------------------

    public bool IsDead() => dead;
    public int GetMaxHP() => max_hp;
    public string GetHpUID() => HasUID() ? GetUID() + "_hp" : "";
    public Selectable? Selectable => select;
    public bool CanBeAttacked() => attack_group != AttackGroup.CantAttack && !dead;
    public bool CanAttackRanged() => CanBeAttacked() && !attack_melee_only;

    public Vector3 GetCenter() =>
        attack_center != null ? attack_center.Transform.Position : Transform.Position + Vector3.UnitY * 0.1f;

    public static IReadOnlyList<Destructible> GetAll() => destructible_list.Items;

    /// <summary>The nearest active selectable that can be damaged, strictly within range.</summary>
    public static Destructible? GetNearest(Vector3 pos, float range)
    {
        var select = Selectable.NearestActive(pos, range, s => s.GetDestructible() != null && s.IsActive());
        return select?.GetDestructible();
    }
}
