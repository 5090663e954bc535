/*
 * Runs the built game on a copy of a small content folder in which chosen files are overwritten
 * with broken bytes, then checks the exit code and the printed messages. Each test builds its copy
 * with Content and passes it to GameProcess.Run. The copy and the game's data folder share one
 * temp folder, made anew for each test and deleted by Dispose.
 */
namespace Quenmoor.Desktop.Tests;

/// <summary>The executable over damaged content: it runs and exits 0, or 1 with one clear line when "MainMenu" itself
/// cannot load, never with a stack trace.</summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-damaged-").FullName;

    public void Dispose()
    {
        // An IOException, such as from a file still held open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    /// <summary>A copy of the small damage fixture with the given files replaced by raw bytes.</summary>
    private string Content(params (string Path, byte[] Bytes)[] damage)
    {
        var source = Path.Combine(GameProcess.RepoRoot(), "tests", "fixtures", "content-damage");
        var root = Path.Combine(temp, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, so a test can call Content only once.
            File.Copy(file, target);
        }
        foreach (var (path, bytes) in damage) File.WriteAllBytes(Path.Combine(root, path), bytes);
        return root;
    }

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [WindowFact]
    public void Undecodable_text_and_null_settings_are_named_and_the_game_runs_on()
    {
        // "null" is valid JSON without an object in it, while the byte 0xFF never occurs in UTF-8,
        // so that key cannot be decoded.
        var content = Content(("physics.json", Text("null")), ("templates/props/crate.json", new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }));

        var r = GameProcess.Run(new[] { "--content", content, "--data", Path.Combine(temp, "data"), "--frames", "3" }, underXvfb: true);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("physics.json: the layer settings are Null", r.Output + r.Errors);
        Assert.Contains("templates/props/crate.json: text that is not valid UTF-8", r.Output + r.Errors);
        // .NET starts the frames of a printed stack trace with "   at ".
        Assert.DoesNotContain("   at ", r.Output + r.Errors);
    }

    [Fact]
    public void Unloadable_start_scene_ends_with_one_clear_line_and_exit_code_1()
    {
        var content = Content(("scenes/MainMenu.json", Text("null")));

        var r = GameProcess.Run(new[] { "--content", content, "--data", Path.Combine(temp, "data"), "--frames", "1" }, underXvfb: false);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Scene 'MainMenu' not found", r.Errors);
        Assert.DoesNotContain("   at ", r.Errors);
    }
}
