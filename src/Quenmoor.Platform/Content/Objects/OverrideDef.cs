namespace Quenmoor.Platform.Content;

/// <summary>
/// A change to a nested template instance: the target is a path inside that instance ("#", "#Body",
/// "#Body:Animator"); the values are written in, and resolve against, the file that holds the override.
/// </summary>
internal sealed class OverrideDef
{
    public required string Text { get; init; }
    public required string[] Segments { get; init; }
    public string? ComponentName { get; init; }
    public ObjectProps? Props { get; init; }
    public (MemberSetter Member, Prepared Value)[] Fields { get; init; } = [];
    public required string File { get; init; }
}
