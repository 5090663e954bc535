using System.Runtime.CompilerServices;
using System.Text.Json;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Rendering;

/// <summary>Hooks rendering into every host start: scene settings become <see cref="RenderSettings"/>, art meshes a resource kind.</summary>
internal static class RenderingModule
{
#pragma warning disable CA2255 // the engine's modules register themselves with the boot sequence
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Boot.Initializers.Add(Start);

    private static void Start(BootOptions options)
    {
        ContentScenes.RegisterSettingsHandler(ApplySceneSettings);
        ArtMeshes.Index(options.ContentRoot);
        ContentTypes.RegisterResourceKind<Mesh>(ArtMeshes.GetOrStandIn);
        ArtIcons.Index(options.ContentRoot);
        UI.UiRaycaster.Camera = new MainCameraRays();
    }

    /// <summary>Every scene starts from the defaults, so one scene's fog does not leak into the next.</summary>
    internal static void ApplySceneSettings(JsonElement settings)
    {
        RenderSettings.Reset();
        ContentScenes.ReadStatics(settings, typeof(RenderSettings));
    }
}
