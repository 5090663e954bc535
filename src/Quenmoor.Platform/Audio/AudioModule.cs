using System.Runtime.CompilerServices;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Audio;

/// <summary>Adds sound to every host start: the frame's audio step, and synthesised clips as a content resource.</summary>
internal static class AudioModule
{
#pragma warning disable CA2255 // the engine's modules register themselves with the boot sequence
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Boot.Initializers.Add(Start);

    private static void Start(BootOptions options)
    {
        Engine.AddSystem(new AudioSystem());
        ArtSounds.Index(options.ContentRoot);
        ContentTypes.RegisterResourceKind<AudioClip>(ArtSounds.Get);
    }
}
