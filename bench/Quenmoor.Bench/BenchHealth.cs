using Quenmoor.Platform;

namespace Quenmoor.Bench;

/// <summary>A stand-in component for the template benchmark.</summary>
public sealed class BenchHealth : Behaviour
{
    public int hp;
    public int max_hp;
    public string[] tags = [];
    protected override void OnCreate() => hp = Math.Min(hp, max_hp);
}
