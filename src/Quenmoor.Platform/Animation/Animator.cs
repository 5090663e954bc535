using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.Animation;

/// <summary>
/// An animation controller without clips: named parameters drive a small state machine, and the renderer
/// turns the state into a procedural pose of the object and its limbs (see <see cref="AnimatorPose"/>).
/// A trigger is consumed by the next update, which enters a one-shot state named after it in lower case
/// ("Attack" plays "attack"); "Death" enters "death" until "Revive". Otherwise the state follows the bools
/// "Sleep", "Swim", "Ride", "Fish", "Craft", "Run", "Move" (first true wins, in lower case) or is "idle".
/// A disabled animator holds its pose and keeps its triggers.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string Idle = "idle";
    public const string DeathState = "death";
    private static readonly string[] LocomotionBools = { "Sleep", "Swim", "Ride", "Fish", "Craft", "Run", "Move" };

    /// <summary>Playback rate; 0 holds the pose.</summary>
    [DesignerField] public float speed = 1f;
    /// <summary>Seconds a one-shot state lasts at speed 1.</summary>
    [DesignerField] public float actionDuration = 0.6f;
    /// <summary>Seconds the fall of the death state takes at speed 1.</summary>
    [DesignerField] public float deathDuration = 0.8f;
    /// <summary>The parameters this controller has; empty accepts every name.</summary>
    [DesignerField] public string[] parameters = Array.Empty<string>();

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly List<string> triggers = new();
    private bool dead;
    private float walkPhase;

    /// <summary>Raised with "WalkEvent" at each footfall while walking or running, "SwimEvent" at each stroke.</summary>
    public event Action<string>? AnimationEvent;

    public string CurrentStateName { get; private set; } = Idle;
    /// <summary>Seconds since the state began, scaled by <see cref="speed"/>.</summary>
    public float StateTime { get; private set; }
    /// <summary>Seconds the animator has played in total, scaled by <see cref="speed"/>.</summary>
    public float PlayTime { get; private set; }
    public bool IsOneShot { get; private set; }

    public bool IsInState(string name) => string.Equals(CurrentStateName, name, StringComparison.OrdinalIgnoreCase);

    public bool HasParameter(string name) =>
        !string.IsNullOrEmpty(name) && (parameters.Length == 0
            ? bools.ContainsKey(name) || floats.ContainsKey(name) || ints.ContainsKey(name) || triggers.Contains(name)
            : Array.IndexOf(parameters, name) >= 0);

    private bool Accepts(string name) => !string.IsNullOrEmpty(name) && (parameters.Length == 0 || Array.IndexOf(parameters, name) >= 0);

    public void SetBool(string name, bool value) { if (Accepts(name)) bools[name] = value; }
    public bool GetBool(string name) => bools.TryGetValue(name ?? "", out var v) && v;
    public void SetFloat(string name, float value) { if (Accepts(name)) floats[name] = value; }
    public float GetFloat(string name) => floats.TryGetValue(name ?? "", out var v) ? v : 0f;
    public void SetInteger(string name, int value) { if (Accepts(name)) ints[name] = value; }
    public int GetInteger(string name) => ints.TryGetValue(name ?? "", out var v) ? v : 0;

    public void SetTrigger(string name)
    {
        if (Accepts(name) && !triggers.Contains(name)) triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    protected override void OnUpdate() => Advance(EngineTime.Delta);

    internal override void EngineEnable() => Rendering.MeshRenderer.AnimatorGeneration++;
    internal override void EngineDisable() => Rendering.MeshRenderer.AnimatorGeneration++;

    /// <summary>Steps the state machine by <paramref name="dt"/> seconds of engine time.</summary>
    internal void Advance(float dt)
    {
        float sdt = MathF.Max(0f, dt * speed);
        if (triggers.Count > 0) ConsumeTriggers();

        StateTime += sdt;
        PlayTime += sdt;
        if (IsOneShot && StateTime >= actionDuration) Enter(LocomotionState(), oneShot: false);
        else if (!IsOneShot)
        {
            var wanted = LocomotionState();
            if (wanted != CurrentStateName) Enter(wanted, oneShot: false);
        }

        float rate = StepRate(CurrentStateName);
        if (rate > 0f)
        {
            float before = walkPhase;
            walkPhase += sdt * rate;
            // two footfalls (or strokes) per cycle
            if (MathF.Floor(before * 2f) != MathF.Floor(walkPhase * 2f))
                AnimationEvent?.Invoke(CurrentStateName == "swim" ? "SwimEvent" : "WalkEvent");
            if (walkPhase > 1000f) walkPhase -= 1000f;
        }
    }

    private void ConsumeTriggers()
    {
        foreach (var t in triggers)
        {
            if (string.Equals(t, "Death", StringComparison.OrdinalIgnoreCase))
            {
                dead = true;
                Enter(DeathState, oneShot: false);
            }
            else if (string.Equals(t, "Revive", StringComparison.OrdinalIgnoreCase))
            {
                dead = false;
                Enter(LocomotionState(), oneShot: false);
            }
            else if (!dead) Enter(t.ToLowerInvariant(), oneShot: true);
        }
        triggers.Clear();
    }

    private void Enter(string state, bool oneShot)
    {
        CurrentStateName = state;
        IsOneShot = oneShot;
        StateTime = 0f;
    }

    private string LocomotionState()
    {
        if (dead) return DeathState;
        foreach (var b in LocomotionBools)
            if (GetBool(b)) return b.ToLowerInvariant();
        return Idle;
    }

    /// <summary>Walk cycles per second of the state; 0 where nothing steps.</summary>
    private static float StepRate(string state) => state switch
    {
        "move" => 1.6f,
        "run" => 2.4f,
        "swim" => 0.9f,
        _ => 0f,
    };

    /// <summary>The pose of this frame, in the object's local space.</summary>
    public AnimatorPose Pose => AnimatorPose.For(this, walkPhase);
}
