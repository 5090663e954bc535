using System.Reflection;

namespace Quenmoor.Platform.Content;

/// <summary>
/// The whitelist of types content may name in "$type": the engine's own components plus the public,
/// non-abstract components and data assets of the assemblies registered here. Never a type name from a file otherwise.
/// </summary>
public static class ContentTypes
{
    public static void RegisterAssembly(Assembly assembly) => throw new NotImplementedException();

    /// <summary>A kind of resource referenced by key (sprite, sound, mesh, material), resolved by its module.</summary>
    public static void RegisterResourceKind<T>(Func<string, T?> resolve) where T : class => throw new NotImplementedException();
}
