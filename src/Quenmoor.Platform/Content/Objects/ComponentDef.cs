namespace Quenmoor.Platform.Content;

/// <summary>A component entry: its class and its designer values, read once.</summary>
internal sealed class ComponentDef(Type type, (MemberSetter Member, Prepared Value)[] fields)
{
    public Type Type { get; } = type;
    public (MemberSetter Member, Prepared Value)[] Fields { get; } = fields;
    /// <summary>"$type": "Transform" fills the object's own transform rather than adding one.</summary>
    public bool IsTransform => Type == typeof(Transform);
}
