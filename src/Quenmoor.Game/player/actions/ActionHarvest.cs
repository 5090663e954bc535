namespace QuenmoorEngine;

/// <summary>Picks the fruit of a plant that carries one: a short take, then the plant's harvest.</summary>
public sealed class ActionHarvest : AAction
{
    public const float Duration = 0.5f;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        select.GetComponent<Plant>() is { } plant && plant.HasFruit();

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        var plant = select.GetComponent<Plant>();
        if (plant == null) return;
        character.TriggerAnim("Take", plant.Transform.Position);
        character.TriggerAction(Duration, () => plant.Harvest(character));
    }
}
