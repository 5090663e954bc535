using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// A numeric bar: shows a value at once or rolls to it over <see cref="RollSeconds"/>, filling its image between
/// the bounds and printing the whole value.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public const float RollSeconds = 2f;

    [DesignerField] public Image? bar_fill;
    [DesignerField] public Text? bar_text;
    [DesignerField] public int max_value = 100;
    [DesignerField] public int min_value;

    public int target_value;
    public int current_value;
    public int start_value;
    public float current_value_float;
    public float timer;

    private int shown_text = int.MinValue;

    protected override void OnStart() => start_value = current_value;

    protected override void OnUpdate()
    {
        if (current_value == target_value)
        {
            start_value = current_value;
        }
        else
        {
            timer += EngineTime.Delta;
            float t = MathX.Clamp01(timer / RollSeconds);
            current_value_float = (1f - t) * start_value + t * target_value;
            current_value = (int)MathF.Round(current_value_float, MidpointRounding.ToEven);
        }

        if (bar_fill != null) bar_fill.fillAmount = Fill(current_value_float, min_value, max_value);
        // rebuilt only on a change: the bar runs every frame on the HUD
        if (bar_text != null && shown_text != current_value)
        {
            shown_text = current_value;
            bar_text.text = current_value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The fill between the bounds; with no range it is full once the value reaches the maximum, else empty.</summary>
    public static float Fill(float value, int min, int max)
    {
        if (max <= min) return value >= max ? 1f : 0f;
        return MathX.Clamp01((value - min) / (max - min));
    }

    public void SetValue(int value)
    {
        timer = 0f;
        target_value = current_value = start_value = value;
        current_value_float = value;
    }

    public void SetValueRoll(int value)
    {
        target_value = value;
        timer = 0f;
    }

    public void SetMax(int value) => max_value = value;
    public void SetMin(int value) => min_value = value;

    public float GetFill() => Fill(current_value_float, min_value, max_value);
}
