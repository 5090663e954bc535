using System.Runtime.CompilerServices;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Physics;

/// <summary>Hooks physics into the engine when the assembly loads, and sets it up at every host start.</summary>
internal static class PhysicsModule
{
#pragma warning disable CA2255 // the engine's modules register themselves with the boot sequence
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Transform.PoseChanged = PhysicsWorld.OnTransformChanged;
        Boot.Initializers.Add(Start);
    }

    private static void Start(BootOptions options)
    {
        Layers.Load(options.ContentRoot);
        Content.ContentTypes.LayerResolver = Layers.NameToLayer;
        Engine.AddSystem(new PhysicsSystem());
    }
}
