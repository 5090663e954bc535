using System.Diagnostics;

namespace Quenmoor.Desktop.Tests;

/// <summary>The turn-camera bar in the bottom-right corner of the game, dragged with real X input.</summary>
public sealed class CameraBarInputTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-camera-bar-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    // the share of the view's middle (clear of the HUD) that changed between two pictures
    private static double Changed(PngImage a, PngImage b)
    {
        int changed = 0, all = 0;
        for (int y = 120; y < 480; y += 4)
            for (int x = 320; x < 960; x += 4)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                all++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        return (double)changed / all;
    }

    private static bool HeartShows(PngImage image)
    {
        var (r, g, b) = image.At(38, 459);
        return r > 110 && r > 2 * g && r > 2 * b;
    }

    // null when none came: the key does nothing while a scene loads
    private static PngImage? WaitForPicture(string path)
    {
        var sw = Stopwatch.StartNew();
        while (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(5)) return null;
            Thread.Sleep(100);
        }
        Thread.Sleep(300); // written whole
        return PngImage.Read(path);
    }

    [RealInputFact]
    public void Dragging_the_bar_turns_the_view_while_an_untouched_view_stays_still()
    {
        var x = new XSession();
        using var _x = x;
        var data = Path.Combine(temp, "d");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{ \"tutdone\": 1 }"); // no tutorial card over the view
        var png = Path.Combine(temp, "after.png");
        var window = x.StartGame("--new", "--seed", "11", "--data", data, "--screenshot", png);
        x.XdoTool("mousemove", "--window", window, "640", "60");
        int n = 0;
        PngImage? Shot()
        {
            x.XdoTool("keydown", "b");
            Thread.Sleep(100);
            x.XdoTool("keyup", "b");
            var picture = WaitForPicture(Path.Combine(data, $"scr{n}.png"));
            if (picture != null) n++;
            return picture;
        }
        // the HUD's red heart shows once the loading cover has lifted from the generated world
        var sw = Stopwatch.StartNew();
        while (Shot() is not { } shown || !HeartShows(shown))
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), "the loading cover never lifted: " + x.GameOutput);
            Thread.Sleep(1000);
        }
        Thread.Sleep(2000);
        var first = Shot() ?? throw new InvalidOperationException("no picture of the view");
        Thread.Sleep(800);
        var still = Shot() ?? throw new InvalidOperationException("no second picture of the view");

        // the bar's handle sits at (1170, 546) of the 1280x720 window: press it and hold it to the left
        x.XdoTool("mousemove", "--window", window, "1170", "546");
        Thread.Sleep(200);
        x.XdoTool("mousedown", "1");
        for (int i = 1; i <= 6; i++)
        {
            x.XdoTool("mousemove", "--window", window, (1170 - 10 * i).ToString(), "546");
            Thread.Sleep(50);
        }
        Thread.Sleep(1500);
        x.XdoTool("mouseup", "1");
        Thread.Sleep(800);
        Assert.Equal(0, x.Quit());

        var turned = PngImage.Read(png);
        double idle = Changed(first, still), drag = Changed(still, turned);
        Assert.True(idle < 0.1, $"the view changed by {idle:P0} untouched");
        Assert.True(drag > 0.3, $"the view changed by only {drag:P0} after the drag");
    }
}
