namespace Quenmoor.Platform.Content;

/// <summary>An object entry: name, layer, flags, local pose, components and children.</summary>
internal sealed class ObjectSpec : NodeSpec
{
    public required string Name { get; init; }
    public required ObjectProps Props { get; init; }
    public required ComponentSpec[] Components { get; init; }
    public required NodeSpec[] Children { get; init; }
}
