namespace Quenmoor.Platform;

/// <summary>Order of the creation step inside one scene load or instantiation: lower first, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CreateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Order of the per-frame updates: lower first, default 0; equal orders go by creation.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
