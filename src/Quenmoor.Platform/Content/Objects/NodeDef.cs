namespace Quenmoor.Platform.Content;

/// <summary>One entry of an object tree in a template or scene file: an object, or an instance of another template.</summary>
internal abstract class NodeDef
{
    /// <summary>Where the entry stands in its file ("Hero/Body"), for messages.</summary>
    public required string Path { get; init; }
}
