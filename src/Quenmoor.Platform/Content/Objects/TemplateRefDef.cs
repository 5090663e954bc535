namespace Quenmoor.Platform.Content;

/// <summary>An entry that instantiates another template in place, with its own pose and overrides.</summary>
internal sealed class TemplateRefDef : NodeDef
{
    public required Template Target { get; init; }
    public required ObjectProps Props { get; init; }
    public required OverrideDef[] Overrides { get; init; }
}
