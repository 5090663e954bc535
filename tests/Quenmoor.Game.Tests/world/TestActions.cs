using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World;

/// <summary>An auto action that counts its runs and can be told to refuse.</summary>
public sealed class CountingAuto : AAction
{
    public bool allow = true;
    public int runs;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => allow;
    public override void DoAction(PlayerCharacter character, Selectable select) => runs++;
}

/// <summary>A menu action that can be told to refuse.</summary>
public sealed class GatedAction : QAction
{
    public bool allow = true;
    public int runs;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => allow;
    public override void DoAction(PlayerCharacter character, Selectable select) => runs++;
}

/// <summary>A merge action that counts its runs on objects and on other items and can be told to refuse.</summary>
public sealed class CountingMerge : MAction
{
    public bool allow = true;
    public int object_runs;
    public int item_runs;
    public List<string>? log;

    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot, Selectable select) =>
        allow && base.CanDoAction(character, slot, select);

    public override void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select)
    {
        object_runs++;
        log?.Add("merge");
    }

    public override void DoAction(PlayerCharacter character, ItemSlot slot, ItemSlot slot_other) => item_runs++;
}
