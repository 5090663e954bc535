/*
 * Checks that SceneNav changes scene only when a frame ends and ignores names that were not
 * registered. xUnit creates a new instance of the class for each test case, so each one gets its
 * own headless host and registers the scenes it needs.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class SceneNavTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Scenes_are_loaded_by_name_at_the_end_of_the_frame()
    {
        int built = 0;
        // The counter shows how often the scene's builder runs: once for GoTo and once more for
        // RestartLevel, which therefore rebuilds the scene.
        Scenes.Register("FreshScene", () => { built++; new SceneObject("thing"); });
        Scenes.Register("MainMenu", () => { });
        host.LoadScene("MainMenu");
        Assert.Equal("MainMenu", SceneNav.GetCurrentScene());

        SceneNav.GoTo("FreshScene");
        Assert.Equal("MainMenu", SceneNav.GetCurrentScene());
        host.Step();
        Assert.Equal("FreshScene", SceneNav.GetCurrentScene());
        Assert.Equal(1, built);

        SceneNav.RestartLevel();
        host.Step();
        Assert.Equal(2, built);
        Assert.Equal("FreshScene", SceneNav.GetCurrentScene());
    }

    [Theory]
    [InlineData("FreshScene", true)]
    [InlineData("Nowhere", false)]
    [InlineData("", false)]
    public void DoSceneExist_knows_only_the_games_scenes(string name, bool exists)
    {
        Scenes.Register("FreshScene", () => { });
        Assert.Equal(exists, SceneNav.DoSceneExist(name));
    }

    [Fact]
    public void Going_to_an_unknown_scene_stays_put()
    {
        Scenes.Register("MainMenu", () => { });
        host.LoadScene("MainMenu");
        SceneNav.GoTo("Nowhere");
        // Without this step the test would pass even if GoTo had queued the unknown scene for the
        // end of the frame.
        host.Step();
        Assert.Equal("MainMenu", SceneNav.GetCurrentScene());
    }

    [Fact]
    public void Web_tool_never_reports_a_mobile_browser() => Assert.False(WebGLTool.isMobile());
}
