/*
 * Checks that GetComponent gives the first live match as renderers come and go behind a few or
 * many Light components, so the answer must not depend on how many components the object holds.
 */
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Core;

/// <summary>Looking components up on objects with many of them: the answer follows every add, destroy and removal.</summary>
public sealed class ComponentLookupTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(100)]
    public void First_live_match_follows_adds_destroys_and_removals(int lights)
    {
        var obj = new SceneObject("Many");
        for (int i = 0; i < lights; i++) obj.AddComponent<Light>();
        Assert.Null(obj.GetComponent<MeshRenderer>());

        var first = obj.AddComponent<MeshRenderer>();
        Assert.Same(first, obj.GetComponent<MeshRenderer>());
        var second = obj.AddComponent<MeshRenderer>();
        Assert.Same(first, obj.GetComponent<MeshRenderer>());

        // Destroy hides the component from lookups at once; the Step then does the removal, and
        // the answer must be the same before and after it.
        EngineObject.Destroy(first);
        Assert.Same(second, obj.GetComponent<MeshRenderer>());
        host.Step();
        Assert.Same(second, obj.GetComponent<MeshRenderer>());
        Assert.Single(obj.GetComponents<MeshRenderer>());

        EngineObject.Destroy(second);
        host.Step();
        Assert.Null(obj.GetComponent<MeshRenderer>());
        // Removing the renderers must leave the other components in place.
        Assert.Equal(lights, obj.GetComponents<Light>().Length);
    }
}
