using Quenmoor.Platform;

namespace Quenmoor.Bench;

/// <summary>A stand-in component for the template benchmark.</summary>
public sealed class BenchLink : Behaviour
{
    public BenchHealth? target;
    public string label = "";
}
