/*
 * Loads the real scenes into a headless host at a chosen window size and measures their texts
 * without drawing anything. AssertTextsFit does the measuring for the menu at several sizes and
 * for the tutorial page by page. The last test works on a temporary copy of the content with one
 * picture reference broken, and follows the effect through the log and the panel.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Frontend;

/// <summary>The shipped start menu and tutorial: laid out inside the window and their texts fitting their boxes.</summary>
public sealed class FrontendContentTests
{
    /// <summary>
    /// Takes the object that carries the Canvas and checks each text twice: its box must lie within
    /// the canvas, and its words within the box. On a canvas 1280 wide, a box starting at 1200 and
    /// 100 wide ends at 1300 and fails. Inactive children are included, so hidden parts must fit as
    /// well.
    /// </summary>
    private static void AssertTextsFit(SceneObject root)
    {
        var canvas = root.GetComponent<Canvas>()!;
        var size = RectTransform.Of(root).CanvasRect;
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var r = t.RectTransform.CanvasRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.XMax <= size.width && r.YMax <= size.height, $"{t.SceneObject.Name} lies outside the canvas");
            // Measures the text as displayed at the width of its box, not the raw string, so the
            // height counts the lines it really takes.
            var need = TextMetrics.Measure(t.DisplayText(r.width), t.fontSize);
            Assert.True(need.X <= r.width && need.Y <= r.height, $"'{t.text}' does not fit {t.SceneObject.Name}");
        }
        Assert.NotNull(canvas);
    }

    /// <summary>
    /// Two wide windows and two of 4:3, as a layout can fit one shape and overflow the other.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_start_menu_fits_the_window(int w, int h)
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        Screen.SetSize(w, h);
        host.LoadScene("MainMenu");
        host.Step(2);
        var ui = Scenes.FindObject("Menu UI")!;
        AssertTextsFit(ui);
        // the claim button, hidden until an offer, fits too
        Assert.NotNull(ui.Transform.Find("Claim"));
        Assert.Empty(host.Log.At(LogLevel.Warning).Where(l => !l.Contains("audio")));
    }

    [Fact]
    public void The_island_tutorial_has_its_pages_with_pictures_and_every_page_fits()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        Screen.SetSize(1280, 720);
        host.LoadScene("FreshScene");
        host.Step();
        var panel = Scenes.FindFirst<TutorialPanel>()!;
        Assert.InRange(panel.tutList.Count, 4, 5);
        Assert.All(panel.tutList, p => Assert.NotNull(p.image));
        Assert.True(panel.tutList[^1].isLast);
        // The tutorial ends at the first page marked last, so a mark on an earlier page would cut
        // off those after it.
        Assert.DoesNotContain(panel.tutList.SkipLast(1), p => p.isLast);
        var root = Scenes.FindObject("Tutorial UI")!;
        // Sets the page index directly and redraws, which reaches each page without pressing the
        // button or recording the tutorial as done.
        for (panel.selIndex = 0; panel.selIndex < panel.tutList.Count; panel.selIndex++)
        {
            panel.UpdatePanel();
            AssertTextsFit(root);
        }
    }

    [Fact]
    public void A_missing_tutorial_picture_gives_one_warning_and_the_page_still_shows()
    {
        var content = Directory.CreateTempSubdirectory("quenmoor-tutorial-content-").FullName;
        try
        {
            var from = HeadlessHost.FindContentRoot();
            // Folders come first, since File.Copy does not create a missing one.
            foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(content, Path.GetRelativePath(from, dir)));
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(content, Path.GetRelativePath(from, file)));
            var scene = Path.Combine(content, "scenes", "FreshScene.json");
            // Were the path no longer in the scene, Replace would change nothing and the check for
            // a single warning about "gone" would fail.
            File.WriteAllText(scene, File.ReadAllText(scene).Replace("icons/tutorial/move", "icons/tutorial/gone"));

            using var host = HeadlessHost.Create(content, new[] { typeof(TheData).Assembly });
            host.LoadScene("FreshScene");
            host.Step();
            var panel = Scenes.FindFirst<TutorialPanel>()!;
            // The panel appears only after spawning has ended, hence the wait.
            Assert.True(host.StepUntil(panel.IsShown, 3000), "the tutorial never showed");
            Assert.Single(host.Log.At(LogLevel.Warning), l => l.Contains("icons/tutorial/gone"));
            Assert.Equal(TutorialPanel.NextCaption, panel.btnText!.text);
            Assert.Empty(host.Log.At(LogLevel.Error));
        }
        finally
        {
            // The host is disposed when the try block ends, before this delete. A folder that
            // still can't be removed does not fail the test.
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }
}
