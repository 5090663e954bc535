/*
 * Loads scenes from a fixture folder beside the test binaries and checks that the values written
 * there reach the static render settings and the components. Each test makes its own host with
 * that folder as content root and disposes it on leaving.
 */
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class RenderingContentTests
{
    private static HeadlessHost Host() =>
        HeadlessHost.Create(Path.Combine(AppContext.BaseDirectory, "fixtures", "content-rendering"));

    [Fact]
    public void Scene_settings_set_the_ambient_sky_and_fog_and_the_next_scene_starts_from_the_defaults()
    {
        using var host = Host();
        host.LoadScene("Foggy");

        // The channels are byte values over 255, so 0x33, 0x66 and 0x99 come to 0.2, 0.4 and 0.6.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f), RenderSettings.ambientColor);
        Assert.Equal(0.5f, RenderSettings.ambientIntensity);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), RenderSettings.skyColor);
        Assert.True(RenderSettings.fog);
        Assert.Equal(0.05f, RenderSettings.fogDensity);

        // Render settings are static, so without a reset on loading, Foggy's fog and 0.5 ambient
        // intensity would carry over into Plain.
        host.LoadScene("Plain");
        Assert.False(RenderSettings.fog);
        Assert.Equal(1f, RenderSettings.ambientIntensity);
    }

    [Fact]
    public void The_rendering_components_take_their_designer_values_from_a_scene_file()
    {
        using var host = Host();
        host.LoadScene("Foggy");
        // Checked before any value, so a load that logged a warning fails here rather than at a
        // puzzling mismatch below.
        Assert.Empty(host.Log.At(LogLevel.Warning));

        var cam = Camera.Main!;
        Assert.Equal(45f, cam.fieldOfView);
        Assert.Equal(CameraClear.SolidColor, cam.clearFlags);
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), cam.ClearColor);

        var sun = Light.Main!;
        Assert.Equal(0.8f, sun.intensity);
        Assert.Equal(0.5f, sun.shadowStrength);
        Assert.True(sun.Direction.Y < -0.99f, "pitched 90 degrees, the sun shines straight down");

        var ball = Scenes.FindObject("Ball")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveType.Sphere, ball.primitive);
        Assert.False(ball.castShadows);

        var label = Scenes.FindObject("Title")!.GetComponent<ScreenLabel>()!;
        Assert.Equal(ScreenAnchor.BottomCenter, label.anchor);
        Assert.Equal(new System.Numerics.Vector2(0, -10), label.offset);
    }
}
