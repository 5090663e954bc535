/*
 * Loads scenes from fixture folders and checks the objects built, the order of their creation
 * steps and the settings passed to handlers. Creation order is read from ProbeBehaviour.Log, which
 * ContentFixture.Host clears before it creates the host. Scenes and ContentScenes are static, so
 * each test creates its host before using them.
 */
using System.Numerics;
using System.Text.Json;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Tests.Content;

public sealed class ContentSceneTests
{
    [Fact]
    public void A_scene_file_loads_with_create_order_then_file_order()
    {
        using var host = ContentFixture.Host("content-templates");
        Assert.True(Scenes.Exists("Test"));
        host.LoadScene("Test");

        Assert.Equal("Test", Scenes.ActiveName);
        // Knob and Early carry an EarlyProbe, whose create order of -10 puts them ahead of the
        // three plain probes. Within each group the file's order decides.
        Assert.Equal(new[] { "Knob", "Early", "Late", "CrateInScene", "Hidden" }, ProbeBehaviour.Log.Select(p => p.SceneObject.Name));
        var crate = Scenes.FindObject("CrateInScene")!;
        Assert.Equal(new Vector3(5, 0, 0), crate.Transform.Position);
        Assert.Equal(42, crate.GetComponent<ProbeBehaviour>()!.SeenValue);
    }

    [Fact]
    public void Scene_references_name_a_root_object_first()
    {
        using var host = ContentFixture.Host("content-templates");
        host.LoadScene("Test");
        var late = Scenes.FindObject("Late")!.GetComponent<ProbeBehaviour>()!;
        // The field is declared as ProbeBehaviour, so a reference to Early may resolve to the
        // subclass found there.
        Assert.Same(Scenes.FindObject("Early")!.GetComponent<EarlyProbe>(), late.partner);
    }

    [Fact]
    public void Settings_go_to_the_registered_handlers_each_time_the_scene_loads()
    {
        using var host = ContentFixture.Host("content-templates");
        var seen = new List<string>();
        // The raw text is taken inside the handler, so the checks below do not depend on the
        // JsonElement staying readable after the load.
        ContentScenes.RegisterSettingsHandler(s => seen.Add(s.GetRawText()));
        host.LoadScene("Test");
        host.LoadScene("Bare");
        Assert.Equal(2, seen.Count);
        Assert.Equal(0.5, JsonDocument.Parse(seen[0]).RootElement.GetProperty("fogDensity").GetDouble());
        // Bare still calls the handler, with an empty object and not null.
        Assert.Equal("{}", seen[1]);
    }

    [Fact]
    public void An_empty_scene_file_is_a_valid_empty_scene()
    {
        using var host = ContentFixture.Host("content-templates");
        host.LoadScene("Bare");
        Assert.Equal("Bare", Scenes.ActiveName);
        Assert.Empty(Scenes.Active.Roots);
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("scenes/"));
    }

    public static class FakeRenderSettings
    {
        public static float fogDensity;
        public static Color skyColor;
        public static bool fog = true;
    }

    [Fact]
    public void A_handler_can_read_its_own_settings_into_static_fields()
    {
        using var host = ContentFixture.Host("content-settings");
        // Static fields outlive a test, so both get a known start: 0 differs from the 0.25
        // expected, and true must survive the bad value "no".
        FakeRenderSettings.fogDensity = 0;
        FakeRenderSettings.fog = true;
        ContentScenes.RegisterSettingsHandler(s => ContentScenes.ReadStatics(s, typeof(FakeRenderSettings)));
        host.LoadScene("Foggy");
        Assert.Equal(0.25f, FakeRenderSettings.fogDensity);
        Assert.Equal(new Color(1, 0, 0), FakeRenderSettings.skyColor);
        // a value of the wrong kind leaves the field alone; names of other handlers are not this one's business
        Assert.True(FakeRenderSettings.fog);
        Assert.All(host.Log.At(LogLevel.Warning), w => Assert.Equal("scenes/Foggy.json: field 'settings.fog' expects true or false, found \"no\"", w));
    }
}
