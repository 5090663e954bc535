namespace Quenmoor.Desktop.Tests;

/// <summary>A window test driven by real X input; skipped, saying why, without Xvfb or xdotool.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        var reason = XSession.UnavailableReason();
        if (reason != null) Skip = reason;
    }
}

/// <summary>The hand-made test island played as a new player would, with key and button events sent through the X server.</summary>
public sealed class RealInputWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-xinput-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    private static bool IsWater((int R, int G, int B) c) => c.B > 160 && c.B > c.R + 70 && c.B > c.G + 25;

    /// <summary>Water in most pixels of a short row centred on (x, y).</summary>
    private static bool WaterAt(PngImage image, int x, int y) =>
        Enumerable.Range(-8, 17).Count(dx => IsWater(image.At(x + dx, y))) > 12;

    private (XSession x, string window, string png) Island()
    {
        var x = new XSession();
        var png = Path.Combine(temp, "shot.png");
        var window = x.StartGame("--scenes", GameProcess.HandMadeIslandScenes, "--scene", "HandMadeIsland", "--screenshot", png, "--data", Path.Combine(temp, "d"));
        x.XdoTool("mousemove", "--window", window, "640", "200");
        Thread.Sleep(3500); // the start menu's frame, the island's load and its loading screen
        return (x, window, png);
    }

    [RealInputFact]
    public void Holding_S_for_six_seconds_from_the_centre_stops_the_hero_at_the_waters_edge()
    {
        var (x, _, png) = Island();
        using var _x = x;
        x.XdoTool("keydown", "s");
        Thread.Sleep(6000);
        x.XdoTool("keyup", "s");
        Thread.Sleep(300);
        Assert.Equal(0, x.Quit());

        Assert.DoesNotContain("fell out of the world", x.Output);
        var image = PngImage.Read(png);
        // the camera follows the hero: at the edge the sea fills the view's foot, while the hero still stands on sand
        // sampled just above the inventory bar, which runs along the foot of the view
        Assert.True(WaterAt(image, 640, 600), "no sea below the hero: it did not reach the shore");
        Assert.False(WaterAt(image, 640, 385), "the hero is not standing on the island");
    }

    [RealInputFact]
    public void An_instant_click_on_the_ground_walks_the_hero_there_and_quick_F3_taps_each_toggle()
    {
        var (x, window, png) = Island();
        using var _x = x;
        // a point about eight steps south of the hero; from the centre the view's foot shows only grass
        // (just above the inventory bar, which covers the view's foot)
        x.XdoTool("mousemove", "--window", window, "640", "630");
        Thread.Sleep(200);
        x.XdoTool("click", "1");
        Thread.Sleep(300);
        for (int i = 0; i < 3; i++)
        {
            x.XdoTool("keydown", "F3");
            Thread.Sleep(12);
            x.XdoTool("keyup", "F3");
            Thread.Sleep(300);
        }
        Thread.Sleep(2500);
        Assert.Equal(0, x.Quit());

        var image = PngImage.Read(png);
        Assert.True(WaterAt(image, 640, 600), "the hero did not walk to the clicked point");
        // three taps leave the debug view on: its cyan collider outlines show
        int outline = 0;
        for (int py = 0; py < image.Height; py += 2)
            for (int px = 0; px < image.Width; px += 2)
            {
                var c = image.At(px, py);
                if (Math.Abs(c.R - 40) < 20 && Math.Abs(c.G - 235) < 20 && c.B > 235) outline++;
            }
        Assert.True(outline > 50, $"the debug view is off after three taps ({outline} outline pixels)");
    }
}
