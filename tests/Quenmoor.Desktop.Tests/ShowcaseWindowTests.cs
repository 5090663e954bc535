namespace Quenmoor.Desktop.Tests;

/// <summary>The showcase fixture drawn in a real window: shading, a faded pane, the screen panel.</summary>
public sealed class ShowcaseWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-showcase-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    internal static string Content => Path.Combine(GameProcess.RepoRoot(), "tests", "fixtures", "showcase");

    private PngImage Shoot(params string[] extra)
    {
        var png = Path.Combine(temp, "showcase.png");
        var args = new List<string> { "--content", Content, "--scene", "Showcase", "--frames", "30", "--screenshot", png, "--data", Path.Combine(temp, "d") };
        args.AddRange(extra);
        var r = GameProcess.Run(args, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.DoesNotContain("[warn]", r.Errors.Replace("[warn] No audio device could be opened; the game runs without sound", ""));
        Assert.DoesNotContain("[error]", r.Errors);
        return PngImage.Read(png);
    }

    private static int Difference((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [WindowFact]
    public void The_showcase_shades_its_solids_shows_the_crate_through_the_pane_and_draws_the_panel()
    {
        var image = Shoot();

        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        Assert.True(image.Pixels.Distinct().Count() > 500, "the picture has almost no shades");

        // the red ball: its sunlit upper left against its shaded lower right
        var lit = image.At(120, 345);
        var shade = image.At(180, 390);
        Assert.True(lit.R > 200 && lit.R - shade.R > 60, $"the ball is flat: lit {lit}, shade {shade}");

        // through the pane: the crate behind it, the ground beside it, and the crate outside it all differ
        var crateThroughPane = image.At(790, 390);
        var groundThroughPane = image.At(700, 450);
        var crateOutside = image.At(845, 380);
        Assert.True(Difference(crateThroughPane, groundThroughPane) > 60, $"the pane hides what is behind it: {crateThroughPane} vs {groundThroughPane}");
        Assert.True(Difference(crateThroughPane, crateOutside) > 40, $"the pane does not tint the crate: {crateThroughPane} vs {crateOutside}");

        // the panel is dark with light lettering in its title row
        var panel = image.At(1000, 200);
        Assert.True(panel.R + panel.G + panel.B < 240, $"no dark panel: {panel}");
        int letters = 0;
        for (int y = 38; y < 66; y++)
            for (int x = 930; x < 1200; x++)
                if (image.At(x, y) is { R: > 200, G: > 200, B: > 200 }) letters++;
        Assert.True(letters > 300, $"the title is missing or unreadable ({letters} light pixels)");
    }

    /// <summary>Outline pixels where the ramp lies: it has a mesh collider and nothing that draws it.</summary>
    private static int OutlinePixelsOverTheRamp(PngImage image)
    {
        int n = 0;
        for (int y = 440; y < 560; y++)
            for (int x = 0; x < 260; x++)
                if (image.At(x, y) is { R: < 120, G: > 190, B: > 220 }) n++;
        return n;
    }

    [WindowFact]
    public void The_debug_switch_outlines_colliders_that_nothing_else_draws()
    {
        Assert.Equal(0, OutlinePixelsOverTheRamp(Shoot()));
        Assert.True(OutlinePixelsOverTheRamp(Shoot("--debug")) > 100, "no outline of the ramp's mesh collider");
    }
}
