/*
 * Runs the player's attributes in ticks over the saved data. OnStart fills in values that are
 * missing or unusable, and OnUpdate gathers frame time until a tick is due. A tick applies the
 * hourly rates, rebuilds the penalties with their health loss, checks for death and then adds the
 * effects of sleep, in that order. PlayerCharacter reads the speed penalty back for its move
 * speed, while this class asks it for the player id and sleep state.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The player's vital attributes: they drift at their hourly rates every two seconds of unpaused play, an
/// exhausted one slows movement and attacks and may drain health, and a health below 0.01 kills. The values live in
/// the player's saved data; this component keeps only the configuration and the current penalty multipliers.
/// </summary>
public sealed partial class PlayerCharacterAttribute : Behaviour
{
    /// <summary>
    /// Serves both as the limit for an exhausted attribute and as the health at which the player
    /// dies.
    /// </summary>
    public const float ExhaustedBelow = 0.01f;
    /// <summary>
    /// The maximum reported for a type that is not among the configured attributes.
    /// </summary>
    public const float MissingMax = 100f;

    [DesignerField] public AttributeData?[] attributes = Array.Empty<AttributeData?>();

    /// <summary>Raised by each level gained.</summary>
    public event Action? onGainLevel;

    /// <summary>
    /// While this is null CharacterData is null too, and the methods that change values do nothing.
    /// </summary>
    private PlayerCharacter? character;
    private float move_speed_mult = 1f;
    private float attack_mult = 1f;
    private bool depleting;
    private float curUpdateTime;
    private float updateTime = 2f;

    /// <summary>
    /// Keys already reported, so a problem met on each tick is logged once per component.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    protected override void OnCreate() => character = GetComponent<PlayerCharacter>();

    protected override void OnStart()
    {
        character ??= GetComponent<PlayerCharacter>();
        var data = CharacterData;
        if (data == null) return;
        // the death check reads a missing health as 0
        if (!HasAttribute(AttributeType.Health))
            Log.Warning("Player " + character!.player_id + " has no Health attribute; the death check kills it at once");
        for (int i = 0; i < (attributes?.Length ?? 0); i++)
        {
            var attr = attributes![i];
            if (attr == null)
            {
                WarnOnce("null:" + i, "Player attribute " + i + " names no attribute asset; skipped");
                continue;
            }
            if (!float.IsFinite(attr.start_value) || !float.IsFinite(attr.max_value) || attr.max_value <= 0f)
                WarnOnce("range:" + attr.type, "Attribute " + attr.type + " has start " + attr.start_value + " and maximum " + attr.max_value + "; values are kept within 0 and the maximum");
            if (data.HasAttribute(attr.type) && !float.IsFinite(data.GetAttributeValue(attr.type)))
            {
                // a hand-edited save; a value that is not a number would never change again
                Log.Warning("Saved " + attr.type + " of player " + character!.player_id + " is not a number; starting it afresh");
                // Removing the entry makes the check below treat it as missing and write the start
                // value.
                data.attributes.Remove(attr.type);
            }
            // Values already in the save are kept; the start value is only for a player who has
            // none yet.
            if (!data.HasAttribute(attr.type))
                data.SetAttributeValue(attr.type, Finite(attr.start_value), Finite(attr.max_value));
        }
    }

    protected override void OnUpdate() => UpdateAttributes(EngineTime.Delta);

    /// <summary>One frame of <paramref name="dt"/> seconds (the engine caps its frames; tests pass longer ones).</summary>
    internal void UpdateAttributes(float dt)
    {
        // Comes before the pause check, so a player without health dies at once, even in a paused
        // game, and not only at the next tick.
        CheckDeath();
        if ((TheGame.Get()?.IsPaused() ?? false) || IsDead()) return;

        curUpdateTime += dt;
        if (curUpdateTime <= updateTime) return;
        // The excess is dropped and a tick always counts as updateTime seconds, so one frame of 10
        // seconds still gives a single tick of 2.
        curUpdateTime = 0f;
        Tick(GameHoursPerSecond());
    }

    /// <summary>One tick counted as exactly <see cref="updateTime"/> seconds at <paramref name="h"/> game hours per second.</summary>
    private void Tick(float h)
    {
        var data = CharacterData;
        if (data == null) return;

        foreach (var attr in Configured())
        {
            float rate = attr.value_per_hour + GetBonusEffectTotalSingle(BonusEffectData.GetAttributeBonusType(attr.type), null);
            // At 24 game hours per real hour h is 24 / 3600, so a rate of -6 per hour changes the
            // value by 2 * 0.00667 * -6 = -0.08 per tick.
            float value = data.GetAttributeValue(attr.type) + updateTime * h * rate;
            if (float.IsFinite(value)) data.SetAttributeValue(attr.type, value, GetAttributeMax(attr.type));
            else WarnOnce("rate:" + attr.type, "Attribute " + attr.type + " has a rate that is not a number; it stands still");
        }

        // Built anew from 1 on each tick, so a penalty ends by itself once its attribute has
        // recovered.
        move_speed_mult = 1f;
        attack_mult = 1f;
        depleting = false;
        // A second pass, so that the penalties see the values after the rates have been applied.
        foreach (var attr in Configured())
        {
            if (data.GetAttributeValue(attr.type) >= ExhaustedBelow) continue;
            // Penalties multiply: two exhausted attributes with 0.5 each leave 0.25. A factor that
            // is not a number counts as 1.
            move_speed_mult *= Finite(attr.deplete_move_mult, 1f);
            attack_mult *= Finite(attr.deplete_attack_mult, 1f);
            // The loss is configured as a negative number: -10 per hour takes about 0.13 health
            // per tick at h = 24 / 3600.
            AddAttribute(AttributeType.Health, h * attr.deplete_hp_loss * updateTime);
            if (attr.deplete_hp_loss < 0f) depleting = true;
        }

        // Stands before the sleep effects, so health gained by sleeping in the same tick can't
        // save a player who has just run out.
        CheckDeath();

        if (character != null && character.IsSleeping() && character.GetSleepTarget() is { } sleep)
        {
            AddAttribute(AttributeType.Health, h * sleep.sleep_hp_hour * updateTime);
            AddAttribute(AttributeType.Hunger, h * sleep.sleep_hunger_hour * updateTime);
            AddAttribute(AttributeType.Thirst, h * sleep.sleep_thirst_hour * updateTime);
            AddAttribute(AttributeType.Happiness, h * sleep.sleep_hapiness_hour * updateTime);
        }
    }

    private void CheckDeath()
    {
        var data = CharacterData;
        if (data == null || character == null) return;
        // Kill is called again on each frame while health stays this low.
        if (data.GetAttributeValue(AttributeType.Health) < ExhaustedBelow) character.Kill();
    }

    /// <summary>
    /// Without a running game the configured multiplier is used, and without that 24, meaning one
    /// game day per real hour.
    /// </summary>
    private static float GameHoursPerSecond() =>
        TheGame.Get()?.GetGameTimeSpeedPerSec() ?? (GameData.Get()?.game_time_mult ?? 24f) / 3600f;

    // ---- attributes ---------------------------------------------------------------------------

    public PlayerCharacterData? CharacterData => character != null ? PlayerCharacterData.Get(character.player_id) : null;

    public float GetAttributeValue(AttributeType type) => CharacterData?.GetAttributeValue(type) ?? 0f;

    public float GetAttributeMax(AttributeType type)
    {
        var attr = GetAttribute(type);
        if (attr == null) return MissingMax;
        // Bonuses shift the maximum: 100 with a bonus of 20 gives 120, and one of -120 gives 0
        // because of the lower limit below.
        float max = Finite(attr.max_value) + GetBonusEffectTotalSingle(BonusEffectData.GetAttributeMaxBonusType(type), null);
        return float.IsFinite(max) ? Math.Max(max, 0f) : Finite(attr.max_value);
    }

    public bool HasAttribute(AttributeType type) => GetAttribute(type) != null;

    public AttributeData? GetAttribute(AttributeType type)
    {
        // If a type is listed twice, the first entry decides.
        foreach (var attr in attributes ?? Array.Empty<AttributeData?>())
            if (attr != null && attr.type == type) return attr;
        return null;
    }

    public void AddAttribute(AttributeType type, float value)
    {
        var data = CharacterData;
        if (data == null || !HasAttribute(type)) return;
        // A stored value that is not a number would stay so through every later addition, so the
        // change is refused.
        if (!float.IsFinite(value))
        {
            WarnOnce("add:" + type, "A change of " + type + " by " + value + " was ignored");
            return;
        }
        float max = GetAttributeMax(type);
        // a maximum of 0 would report the change as not a number
        if (max <= 0f) data.SetAttributeValue(type, 0f, 0f);
        else data.AddAttributeValue(type, value, max);
    }

    public void SetAttribute(AttributeType type, float value)
    {
        var data = CharacterData;
        if (data == null || !HasAttribute(type)) return;
        if (!float.IsFinite(value))
        {
            WarnOnce("set:" + type, "Setting " + type + " to " + value + " was ignored");
            return;
        }
        data.SetAttributeValue(type, value, GetAttributeMax(type));
    }

    /// <summary>
    /// Fills up to the maximum with bonuses included, not just the configured one.
    /// </summary>
    public void SetAttributeToMax(AttributeType type) => SetAttribute(type, GetAttributeMax(type));

    public void ResetAttribute(AttributeType type)
    {
        var attr = GetAttribute(type);
        if (attr != null) SetAttribute(type, Finite(attr.start_value));
    }

    /// <summary>
    /// The lower limit keeps combined penalties from stopping the player entirely or turning the
    /// factor negative.
    /// </summary>
    public float GetSpeedMult() => MathF.Max(move_speed_mult, 0.01f);
    public float GetAttackMult() => MathF.Max(attack_mult, 0.01f);
    public bool IsDepletingHP() => depleting;
    public PlayerCharacter? GetCharacter() => character;

    private bool IsDead() => character != null && character.IsDead();

    /// <summary>
    /// Leaves out empty entries, so the loops in Tick need no null check.
    /// </summary>
    private IEnumerable<AttributeData> Configured()
    {
        foreach (var attr in attributes ?? Array.Empty<AttributeData?>())
            if (attr != null) yield return attr;
    }

    private static float Finite(float value, float fallback = 0f) => float.IsFinite(value) ? value : fallback;

    private void WarnOnce(string key, string message)
    {
        // Add returns false for a key already in the set, which is what silences the repeats.
        if (warned.Add(key)) Log.Warning(message);
    }
}
