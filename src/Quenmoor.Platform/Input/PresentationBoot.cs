using System.Runtime.CompilerServices;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Input;

/// <summary>
/// Adds input and UI to the frame at host start, input first so pointer events see this frame's snapshot.
/// The headless host gets a scripted source.
/// </summary>
internal static class PresentationBoot
{
#pragma warning disable CA2255 // the engine module must hook into Boot before any host runs it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Boot.Initializers.Add(Initialize);

    private static void Initialize(BootOptions options)
    {
        if (options.Headless) Input.Source = new ScriptedInput();
        Engine.AddSystem(new InputSystem());
        Engine.AddSystem(new UI.UiSystem());
        Content.ContentTypes.RegisterResourceKind<Rendering.Sprite>(Rendering.Sprites.Get);
    }
}
