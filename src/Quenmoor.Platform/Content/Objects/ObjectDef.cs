namespace Quenmoor.Platform.Content;

/// <summary>An object entry: name, layer, flags, local pose, components and children.</summary>
internal sealed class ObjectDef : NodeDef
{
    public required string Name { get; init; }
    public required ObjectProps Props { get; init; }
    public required ComponentDef[] Components { get; init; }
    public required NodeDef[] Children { get; init; }
}
