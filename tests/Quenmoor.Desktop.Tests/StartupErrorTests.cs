/*
 * Runs the game as a separate process with a setup or command line it must refuse, then checks the
 * exit code and the error stream. No run asks for a virtual display, so each refusal has to come
 * without a window. Failures of the environment or content go through one shared check and exit
 * with 1, while a bad command line exits with 2 and prints the usage.
 */
namespace Quenmoor.Desktop.Tests;

/// <summary>Start-up failures end with one clear line and exit code 1, never a stack trace.</summary>
public sealed class StartupErrorTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so every run gets its own
    /// folder and names such as "file" can be reused without clashing.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-start-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Looks for the expected text on the error stream, then rules out the two marks of an
    /// unhandled .NET failure: the indented "at" of a stack frame and an exception's type name.
    /// </summary>
    private static void AssertCleanFailure(GameProcess.Result r, string expected)
    {
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(expected, r.Errors);
        Assert.DoesNotContain("   at ", r.Errors);
        Assert.DoesNotContain("Exception", r.Errors);
    }

    [Fact]
    public void A_missing_content_folder_is_reported_by_name()
    {
        var missing = Path.Combine(temp, "no-such-content");
        // Asking for a single frame keeps the run short should the game start after all.
        var r = GameProcess.Run(new[] { "--content", missing, "--frames", "1" }, underXvfb: false);
        AssertCleanFailure(r, "Content folder not found: " + missing);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_reported_by_name()
    {
        // a plain file stands where a folder would have to go
        var blocker = Path.Combine(temp, "file");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "data");
        // Gives the game a content folder with scenes/ in it, so that a missing content folder is
        // not what it complains about.
        Directory.CreateDirectory(Path.Combine(temp, "content", "scenes"));

        var r = GameProcess.Run(new[] { "--content", Path.Combine(temp, "content"), "--data", data, "--frames", "1" }, underXvfb: false);

        AssertCleanFailure(r, "Cannot use the data folder " + data + ": the folder cannot be created: " + blocker + " is a file, not a folder");
        // "Could not find" opens the .NET message for a missing path, which would hide that a file
        // is in the way.
        Assert.DoesNotContain("Could not find", r.Errors);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_as_such()
    {
        var file = Path.Combine(temp, "file");
        File.WriteAllText(file, "");
        var r = GameProcess.Run(new[] { "--data", file, "--frames", "1" }, underXvfb: false);
        AssertCleanFailure(r, "Cannot use the data folder " + file + ": it is a file, not a folder");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screenshot_path_naming_a_folder_is_refused_and_nothing_is_written_beside_it(bool trailingSlash)
    {
        var folder = Path.Combine(temp, "shots");
        Directory.CreateDirectory(folder);
        var arg = trailingSlash ? folder + "/" : folder;
        var r = GameProcess.Run(new[] { "--data", Path.Combine(temp, "d"), "--frames", "1", "--screenshot", arg }, underXvfb: false);

        AssertCleanFailure(r, "is a folder");
        // An extension added to the folder's name would have produced shots.png next to it.
        Assert.False(File.Exists(folder + ".png"));
    }

    [Fact]
    public void Without_a_display_the_game_says_to_use_xvfb_run()
    {
        // Both variables matter: a desktop session may offer X through DISPLAY or Wayland through
        // WAYLAND_DISPLAY, and either could let a window open.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = GameProcess.Run(new[] { "--data", Path.Combine(temp, "d"), "--frames", "1" }, underXvfb: false, env);
        AssertCleanFailure(r, "xvfb-run");
    }

    /// <summary>
    /// The null row passes no --scene, so the name it expects, MainMenu, is the one the game looks
    /// for by default.
    /// </summary>
    [Theory]
    [InlineData(null, "MainMenu")]
    [InlineData("NoSuchPlace", "NoSuchPlace")]
    public void A_missing_start_scene_or_asked_for_scene_is_reported_by_name(string? scene, string missing)
    {
        // a content folder with scenes/ but no start menu, or the real content without the asked-for scene
        var content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        var args = new List<string> { "--data", Path.Combine(temp, "d"), "--frames", "1" };
        if (scene == null) args.AddRange(new[] { "--content", content });
        else args.AddRange(new[] { "--scene", scene });

        var r = GameProcess.Run(args, underXvfb: false);

        AssertCleanFailure(r, $"Scene '{missing}' not found in");
    }

    /// <summary>
    /// The rows cover an unknown option, a zero count, words and fractions where whole numbers
    /// belong, and sizes with a zero, missing or negative part.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus", "1")]
    [InlineData("--resize", "0x600")]
    [InlineData("--resize", "800")]
    [InlineData("--resize", "800x-1")]
    [InlineData("--seed", "eleven")]
    [InlineData("--seed", "1.5")]
    [InlineData("--floor", "0")]
    [InlineData("--stats-after", "soon")]
    public void A_bad_command_line_is_refused_with_the_usage(string option, string value)
    {
        var r = GameProcess.Run(new[] { option, value }, underXvfb: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage:", r.Errors);
    }
}
