/*
 * Checks which class names content may use and what happens when two classes share one. Creating
 * the host registers this test assembly, so ContentTypes.Find can be asked straight afterwards; a
 * name it cannot resolve gives null.
 */
using System.Reflection;
using System.Reflection.Emit;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Tests.Content;

public sealed class ContentTypesTests
{
    [Fact]
    public void Engine_components_and_registered_components_and_assets_are_named_by_class_name()
    {
        using var host = ContentFixture.Host("content-assets");
        Assert.Equal(typeof(Transform), ContentTypes.Find("Transform"));
        Assert.Equal(typeof(EarlyProbe), ContentTypes.Find("EarlyProbe"));
        Assert.Equal(typeof(TestToolData), ContentTypes.Find("TestToolData"));
        // abstract classes and plain classes are not nameable
        Assert.Null(ContentTypes.Find("Behaviour"));
        Assert.Null(ContentTypes.Find("TestRecord"));
    }

    [Fact]
    public void Two_classes_of_one_name_are_an_error_and_neither_can_be_named()
    {
        using var host = ContentFixture.Host("content-assets");
        // Builds a second EarlyProbe at run time, in another namespace, because the clash is on
        // the simple class name. It derives from Behaviour to count as a component, and CreateType
        // must finish it before the assembly is registered.
        var dynamic = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Duplicates"), AssemblyBuilderAccess.Run);
        var type = dynamic.DefineDynamicModule("Duplicates")
            .DefineType("Elsewhere.EarlyProbe", TypeAttributes.Public | TypeAttributes.Class, typeof(Behaviour));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        type.CreateType();

        ContentTypes.RegisterAssembly(dynamic);

        Assert.Contains(host.Log.At(LogLevel.Error), l => l.StartsWith("Content type name 'EarlyProbe' is ambiguous", StringComparison.Ordinal));
        // The first registration does not win: the shared name is withdrawn, while other names
        // still resolve.
        Assert.Null(ContentTypes.Find("EarlyProbe"));
        Assert.Equal(typeof(ProbeBehaviour), ContentTypes.Find("ProbeBehaviour"));
    }
}
