namespace Quenmoor.Platform.Content;

/// <summary>
/// A field value read from content once and made again for each object that takes it: constants are shared,
/// containers and nested records are new every time, relative references are resolved against the instance.
/// </summary>
internal abstract class Prepared
{
    /// <summary>Stands for "keep the field's default": the failure was already logged.</summary>
    public static readonly object Skip = new();

    /// <summary>True when <see cref="Make"/> always returns the same immutable value.</summary>
    public virtual bool IsConstant => false;

    public abstract object? Make(IInstanceScope? scope);
}
