namespace Quenmoor.Platform.Content;

/// <summary>A nested plain class or struct: made with its parameterless constructor, then the given members set.</summary>
internal sealed class RecordValue(Type type, (MemberSetter Member, Prepared Value)[] members) : Prepared
{
    public override object? Make(IInstanceScope? scope)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var (member, value) in members)
        {
            var v = value.Make(scope);
            if (v != Skip) member.Set(record, v);
        }
        return record;
    }
}
