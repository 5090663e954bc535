namespace Quenmoor.Desktop.Tests;

/// <summary>A window dragged down to a sliver keeps running: no zero sizes reach the camera's aspect or the UI scaler.</summary>
public sealed class WindowResizeTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-resize-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    [WindowTheory]
    [InlineData(1, 1)]
    [InlineData(1, 500)]
    [InlineData(700, 1)]
    public void A_window_resized_to_a_sliver_keeps_drawing_the_showcase(int width, int height)
    {
        var png = Path.Combine(temp, "sliver.png");
        var r = GameProcess.Run(new[]
        {
            "--content", ShowcaseWindowTests.Content, "--scene", "Showcase", "--resize", $"{width}x{height}",
            "--frames", "20", "--screenshot", png, "--data", Path.Combine(temp, "d"), "--debug",
        }, underXvfb: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.DoesNotContain("[error]", r.Errors);
        var image = PngImage.Read(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        // a column through the middle still crosses sky and ground, so the projection stayed finite
        if (height >= 100) Assert.True(image.Pixels.Distinct().Count() > 2, "the tall sliver shows one colour");
    }
}
