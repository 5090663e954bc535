namespace Quenmoor.Platform.Content;

/// <summary>An entry that instantiates another template in place, with its own pose and overrides.</summary>
internal sealed class TemplateRefSpec : NodeSpec
{
    public required Template Target { get; init; }
    public required ObjectProps Props { get; init; }
    public required OverrideSpec[] Overrides { get; init; }
}
