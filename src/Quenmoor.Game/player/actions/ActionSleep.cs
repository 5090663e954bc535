using Quenmoor.Platform.Content;
namespace QuenmoorEngine;

/// <summary>Sleep on a built bed: game time runs faster and the attributes change by the hourly rates.</summary>
public sealed class ActionSleep : QAction
{
    [DesignerField] public float sleep_hp_hour;
    [DesignerField] public float sleep_hunger_hour;
    [DesignerField] public float sleep_thirst_hour;
    [DesignerField] public float sleep_hapiness_hour;
    [DesignerField] public float sleep_speed_mult = 8f;

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (select.GetComponent<Construction>() != null) character.Sleep(this, select);
    }
}
