using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>One player attribute (health, hunger ...): its range, drift per game hour and what running out costs.</summary>
public sealed class AttributeData : DataAsset
{
    [DesignerField] public AttributeType type;
    [DesignerField] public string title = "";
    [DesignerField] public float start_value = 100f;
    [DesignerField] public float max_value = 100f;
    [DesignerField] public float value_per_hour = -100f;
    [DesignerField] public float deplete_hp_loss = -100f;
    [DesignerField] public float deplete_move_mult = 1f;
    [DesignerField] public float deplete_attack_mult = 1f;
}
