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
