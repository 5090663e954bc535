namespace Quenmoor.Platform.Content;

/// <summary>A value that is safe to share: numbers, text, enums, vectors, colours, and references to shared assets.</summary>
internal sealed class ConstantValue(object? value) : Prepared
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;
    public override bool IsConstant => true;
    public override object? Make(IInstanceScope? scope) => Value;
}
