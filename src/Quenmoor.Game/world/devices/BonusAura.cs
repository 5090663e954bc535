using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Adds its bonus effect to every player strictly nearer than its range; counts whether enabled or not.</summary>
public sealed class BonusAura : Behaviour
{
    [DesignerField] public BonusEffectData? effect;
    [DesignerField] public float range = 5f;

    private static readonly OrderedRegistry<BonusAura> aura_list = new();

    protected override void OnCreate() => aura_list.Add(this);

    protected override void OnDestroyed() => aura_list.Remove(this);

    public static IReadOnlyList<BonusAura> GetAll() => aura_list.Items;
}
