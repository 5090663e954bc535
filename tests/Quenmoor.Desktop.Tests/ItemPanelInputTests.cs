/*
 * Plays the hand-made island with real X input: a click picks up loose wood, then a drag carries
 * it from the first slot of the inventory bar to the fourth. The outcome is judged from the
 * screenshot written as the game quits, so quitting comes before the image is read. The wood is
 * then found by counting brown pixels around the centre of each slot.
 */
namespace Quenmoor.Desktop.Tests;

public sealed class ItemPanelInputTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-items-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    // the wood icon's log: a mid brown
    private static bool IsWood((int R, int G, int B) c) => c.R is > 100 and < 200 && c.G is > 50 and < 130 && c.B < 90 && c.R > c.G + 25;

    /// <summary>
    /// Covers a 33 x 33 square, so at most 1089 pixels. With slots 49 px apart, the squares of two
    /// neighbouring slots cannot overlap.
    /// </summary>
    private static int WoodAround(PngImage image, int x, int y)
    {
        int n = 0;
        for (int dy = -16; dy <= 16; dy++)
            for (int dx = -16; dx <= 16; dx++)
                if (IsWood(image.At(x + dx, y + dy))) n++;
        return n;
    }

    private static void Drag(XSession x, string window, int x0, int y0, int x1, int y1)
    {
        x.XdoTool("mousemove", "--window", window, x0.ToString(), y0.ToString());
        Thread.Sleep(200);
        x.XdoTool("mousedown", "1");
        Thread.Sleep(100);
        // Multiplying before dividing makes the eighth step land exactly on the target: from 277
        // to 424 the x values run 295, 313 and so on up to 424.
        for (int i = 1; i <= 8; i++)
        {
            x.XdoTool("mousemove", "--window", window, (x0 + (x1 - x0) * i / 8).ToString(), (y0 + (y1 - y0) * i / 8).ToString());
            Thread.Sleep(50);
        }
        Thread.Sleep(200);
        x.XdoTool("mouseup", "1");
        Thread.Sleep(600);
    }

    [RealInputFact]
    public void A_clicked_log_lands_in_the_bar_and_a_drag_moves_it_to_an_empty_slot()
    {
        var x = new XSession();
        using var _x = x;
        var png = Path.Combine(temp, "shot.png");
        var window = x.StartGame("--scenes", GameProcess.HandMadeIslandScenes, "--scene", "HandMadeIsland", "--screenshot", png, "--data", Path.Combine(temp, "d"));
        Thread.Sleep(9000); // the island's load and its loading screen
        // the loose wood lies a few steps south-east of the hero at the start
        x.XdoTool("mousemove", "--window", window, "752", "403");
        Thread.Sleep(200);
        x.XdoTool("click", "1");
        Thread.Sleep(3000);
        // bar slots sit 49 px apart from x = 277 along y = 688
        Drag(x, window, 277, 688, 424, 688);
        Assert.Equal(0, x.Quit());

        var image = PngImage.Read(png);
        Assert.True(WoodAround(image, 424, 688) > 30, "the wood is not in the fourth bar slot");
        Assert.True(WoodAround(image, 277, 688) < 5, "the wood stayed in the first bar slot");
    }
}
