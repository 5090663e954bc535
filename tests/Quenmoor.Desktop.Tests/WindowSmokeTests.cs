namespace Quenmoor.Desktop.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-smoke-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_game_runs_its_frames_and_saves_a_full_window_screenshot_of_a_drawn_scene()
    {
        var png = Path.Combine(temp, "shot.png");
        var data = Path.Combine(temp, "data");

        var r = GameProcess.Run(new[] { "--frames", "30", "--screenshot", png, "--data", data }, underXvfb: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var image = PngImage.Read(png);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        Assert.True(image.Pixels.Distinct().Count() > 1, "the screenshot is a single colour");
        Assert.True(Directory.Exists(data), "the data folder was made");
    }
}
