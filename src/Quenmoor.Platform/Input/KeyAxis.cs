namespace Quenmoor.Platform.Input;

/// <summary>
/// A button axis smoothed toward its raw value: it rises at <see cref="Sensitivity"/> units per second,
/// falls back at <see cref="Gravity"/> when released, and snaps through zero when reversed.
/// </summary>
internal sealed class KeyAxis(Key negative, Key altNegative, Key positive, Key altPositive)
{
    public const float Sensitivity = 3f;
    public const float Gravity = 3f;

    public float Value { get; private set; }
    public float Raw { get; private set; }

    public void Reset() { Value = 0; Raw = 0; }

    public void Update(Func<Key, bool> held, float dt)
    {
        float raw = 0f;
        if (held(negative) || held(altNegative)) raw -= 1f;
        if (held(positive) || held(altPositive)) raw += 1f;
        Raw = raw;
        if (raw != 0f)
        {
            if (Value != 0f && MathF.Sign(Value) != MathF.Sign(raw)) Value = 0f;
            Value = MathX.MoveTowards(Value, raw, Sensitivity * dt);
        }
        else Value = MathX.MoveTowards(Value, 0f, Gravity * dt);
    }
}
