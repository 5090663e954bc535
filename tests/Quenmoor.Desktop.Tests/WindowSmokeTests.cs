/*
 * Runs the real game in a window under Xvfb for a fixed number of frames and checks what it leaves
 * behind: screenshots, the preferences file and the printed statistics. Each test checks the exit
 * code first, with both output streams in the message, so a crash is reported as such and not as a
 * missing or unreadable image.
 */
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
        // A window that was cleared but never drawn into would give exactly one colour.
        Assert.True(image.Pixels.Distinct().Count() > 1, "the screenshot is a single colour");
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "the preferences were flushed at quit");
    }

    [WindowFact]
    public void A_screenshot_requested_through_the_package_at_a_relative_path_is_written_under_the_working_folder()
    {
        // The data path is absolute, so only the screenshot depends on the working folder. The
        // test does not create shots/, so the run has to.
        var data = Path.Combine(temp, "data");

        // --screenshot goes through Screenshot.Request, the package's public API, like any game request
        var r = GameProcess.Run(new[] { "--frames", "3", "--screenshot", Path.Combine("shots", "rel.png"), "--data", data },
            underXvfb: true, workingDirectory: temp);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Equal(1280, PngImage.Read(Path.Combine(temp, "shots", "rel.png")).Width);
    }

    [WindowFact]
    public void The_left_handed_world_shows_plus_x_to_the_right_and_plus_y_up_with_flat_colours_intact()
    {
        var png = Path.Combine(temp, "axes.png");
        var content = Path.Combine(GameProcess.RepoRoot(), "tests", "fixtures", "desktop-window");

        var r = GameProcess.Run(new[] { "--content", content, "--frames", "5", "--screenshot", png, "--data", Path.Combine(temp, "d") }, underXvfb: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        // With 60 degrees as the vertical angle, half the height spans 6 * tan 30 = 3.46 units at
        // that distance, or about 104 px per unit; 2 units are then 208 px, close to the 215
        // sampled.
        var image = PngImage.Read(png);
        // 6 units ahead with a 60 degree view, 2 units aside is about a third of the way to the edge
        Assert.Equal((255, 0, 0), image.At(1280 / 2 + 215, 360));
        // A mirrored x axis would swap this blue with the red on the other side.
        Assert.Equal((0, 0, 255), image.At(1280 / 2 - 215, 360));
        // Image rows count downwards, so subtracting 160 samples above the centre. The exact match
        // also fails if lighting or colour conversion alters the flat green.
        Assert.Equal((0, 255, 0), image.At(640, 360 - 160));
        // four copies of one sphere go through the instanced path
        Assert.Equal((255, 255, 0), image.At(640 + 67, 360 + 161));
        Assert.Equal((0, 0, 0), image.At(5, 5));
    }

    /// <summary>
    /// The rate itself varies between runs, so the second row stops at the comma. Its 40 frames
    /// less the 30 left out give the 10 checked at the end.
    /// </summary>
    [WindowTheory]
    [InlineData(5, "stats: 5 frames, no frame rate (it is timed after the first 30 frames)")]
    [InlineData(40, "stats: 40 frames, ")]
    public void Stats_count_every_frame_run_and_say_which_the_rate_leaves_out(int frames, string expected)
    {
        var r = GameProcess.Run(new[] { "--frames", frames.ToString(), "--stats", "--data", Path.Combine(temp, "d") }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains(expected, r.Output);
        if (frames > 30) Assert.Contains("fps over the last 10 (the first 30 left out of the rate)", r.Output);
    }
}
