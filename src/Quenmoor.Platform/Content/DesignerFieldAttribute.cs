namespace Quenmoor.Platform.Content;

/// <summary>
/// Marks a field or property of a component or data asset as designer data: content may fill it. Content that
/// sets any other member of a component or asset gets a warning naming file and field, and the member keeps its
/// default. Members of plain records (a loot entry, a sound layer) need no mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class DesignerFieldAttribute : Attribute
{
}
