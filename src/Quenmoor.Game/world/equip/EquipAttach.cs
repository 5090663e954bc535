using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>An attach point on the player model (a hand, the back, the head) for one equipment slot and side.</summary>
public sealed class EquipAttach : Behaviour
{
    [DesignerField] public EquipSlot slot = EquipSlot.None;
    [DesignerField] public EquipSide side = EquipSide.Default;
    /// <summary>Scales the item models that follow this point.</summary>
    [DesignerField] public float scale = 1f;

    private PlayerCharacter? character;

    protected override void OnCreate() => character = GetComponentInParent<PlayerCharacter>();

    public PlayerCharacter? GetCharacter() => character;
}
