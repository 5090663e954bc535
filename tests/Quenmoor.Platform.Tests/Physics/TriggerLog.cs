/*
 * Records trigger callbacks as text such as "zone enter walker", receiver first, so a test can
 * compare the order in which several objects were called.
 */
using Quenmoor.Platform.Physics;

namespace Quenmoor.Platform.Tests.Physics;

/// <summary>Writes every trigger callback it hears into a shared list.</summary>
public sealed class TriggerLog : Behaviour
{
    public List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{Name} enter {other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Events.Add($"{Name} stay {other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"{Name} exit {other.Name}");
}
