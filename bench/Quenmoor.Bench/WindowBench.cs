/*
 * Measures how the desktop game copes with growing crowds of objects by running the real program
 * once per crowd size. Run builds the game, copies the showcase fixture to a temporary content
 * folder and calls Measure for the plain scene and then for each crowd. Measure writes the scene
 * WithCrowd makes, RunGame starts the game on it, and the stats line from its output is parsed
 * into a table row. The first run without a usable line ends the bench with exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quenmoor.Bench;

/// <summary>
/// The showcase scene with 500 to 5,000 extra lit boxes and balls, drawn by the real game in a 1280x720 window
/// under Xvfb: frames per second and draw calls per frame, read from the game's --stats line. Copies of one
/// mesh in one colour are one instanced draw, so the draw count should stay put as the crowd grows.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Passed to the game as --frames. It has to stay above the 30 warm-up frames, because
    /// FrameStats reports no frame rate when no frame follows them.
    /// </summary>
    private const int Frames = 120;
    private static readonly int[] Crowds = { 500, 1_000, 5_000 };

    public static int Run()
    {
        // A machine that cannot run the bench counts as a success (0), so only a failed build or
        // measurement gives 1.
        if (!OperatingSystem.IsLinux() || !OnPath("xvfb-run"))
        {
            Console.WriteLine("skipped: needs Linux with xvfb-run");
            return 0;
        }
        var root = RepoRoot();
        if (!Build(root)) return 1;
        // Must name the output of Build, so the Release folder here goes with its "-c Release";
        // the framework folder has to follow the project's target.
        var dll = Path.Combine(root, "src", "Quenmoor.Desktop", "bin", "Release", "net10.0", "Quenmoor.dll");
        var temp = Directory.CreateTempSubdirectory("quenmoor-window-bench-").FullName;
        try
        {
            var content = Path.Combine(temp, "content");
            CopyFolder(Path.Combine(root, "tests", "fixtures", "showcase"), content);
            var showcase = File.ReadAllText(Path.Combine(content, "scenes", "Showcase.json"));
            Console.WriteLine($"{"extra objects",-22} {"renderers",10} {"fps",7} {"draws/frame",12}");
            // With a count of 0 the scene is the unchanged showcase, the baseline for the crowds.
            // An early return here still passes through the finally block, which removes the
            // temporary folder.
            if (!Measure(dll, content, temp, showcase, 0, false, "none")) return 1;
            foreach (bool balls in new[] { false, true })
                foreach (int n in Crowds)
                    if (!Measure(dll, content, temp, showcase, n, balls, $"{n} {(balls ? "boxes and balls" : "boxes")}")) return 1;
            Console.WriteLine($"({Frames - 30} frames measured per run; the window is capped at 60 fps; boxes have 12 triangles, balls 768)");
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error does not change the bench's
            // result.
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
    }

    private static bool Measure(string dll, string content, string temp, string showcase, int n, bool balls, string label)
    {
        // Each run overwrites the same Crowd.json, the scene RunGame asks for by name, while the
        // showcase text itself stays unmodified in memory.
        File.WriteAllText(Path.Combine(content, "scenes", "Crowd.json"), WithCrowd(showcase, n, balls));
        var line = RunGame(dll, content, Path.Combine(temp, "data"));
        var m = line == null ? null : Regex.Match(line, @"stats: (\d+) frames, ([\d.]+) fps, (\d+)-(\d+) draws per frame, (\d+) renderers");
        if (m is not { Success: true })
        {
            Console.WriteLine($"{label,-22} the game gave no stats line");
            return false;
        }
        // Equal lowest and highest draw counts collapse into one number: 42 and 42 show as 42, 42
        // and 45 as 42-45.
        var draws = m.Groups[3].Value == m.Groups[4].Value ? m.Groups[3].Value : $"{m.Groups[3].Value}-{m.Groups[4].Value}";
        Console.WriteLine($"{label,-22} {m.Groups[5].Value,10} {m.Groups[2].Value,7} {draws,12}");
        return true;
    }

    /// <summary>The showcase's objects plus a field of small boxes (and balls) in four colours filling the view.</summary>
    private static string WithCrowd(string showcase, int count, bool withBalls)
    {
        if (count == 0) return showcase;
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        string[] colors = { "#d9483b", "#e8b83c", "#3f9d8f", "#8a5cc7" };
        // About twice as many columns as rows, with perRow rounded up so that every object fits.
        // For 500: the root of 250 is 15.8, so 15 rows, and (500 + 14) / 15 gives 34 a row; 14
        // full rows hold 476 and the last takes 24.
        int rows = Math.Max(1, (int)MathF.Sqrt(count / 2f));
        int perRow = (count + rows - 1) / rows;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            float z = 3f + row * 0.45f;
            // each row spans the width the camera sees at its depth
            float half = 0.8f * (z + 7.2f);
            // Puts each object in the middle of its slot, centred on x = -0.6. For 500 objects,
            // row 0 has half = 0.8 * 10.2 = 8.16 and slots 0.48 wide, so its first object is at
            // -8.52 and its last at 7.32.
            float x = -0.6f - half + (col + 0.5f) * 2f * half / perRow;
            bool ball = withBalls && (row + col) % 2 == 0;
            // The leading comma continues the showcase's list, which therefore needs at least one
            // object already. The invariant culture keeps a decimal comma out of the JSON numbers.
            sb.Append(inv, $",\n    {{ \"name\": \"Crowd {i}\", \"position\": [{x:0.###}, 0.15, {z:0.###}], \"rotation\": [0, 35, 0], \"scale\": [0.3, 0.3, 0.3], ");
            // Halving row and column gives blocks of two by two in one colour. As balls alternate
            // with boxes like a chessboard, a full block holds both shapes, so the colour does not
            // depend on the shape.
            sb.Append(inv, $"\"components\": [ {{ \"$type\": \"MeshRenderer\", \"primitive\": \"{(ball ? "Sphere" : "Box")}\", \"color\": \"{colors[(row / 2 + col / 2) % colors.Length]}\" }} ] }}");
        }
        // the scene's object list ends with "]\n}": put the crowd before it
        int end = showcase.LastIndexOf(']');
        // Searching backwards from the bracket skips the scene's own closing brace and finds the
        // end of the last object.
        int lastObject = showcase.LastIndexOf('}', end);
        return showcase[..(lastObject + 1)] + sb + showcase[(lastObject + 1)..];
    }

    private static string? RunGame(string dll, string content, string data)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The -a switch lets xvfb-run pick a free display number, and --data keeps the game's
        // saves inside the temporary folder.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--content", content, "--scene", "Crowd",
                     "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--stats", "--data", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // otherwise a full error pipe could block the game and this method would wait forever.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // A failing exit code is only printed; the output is still searched, and null is returned
        // when it holds no stats line.
        if (p.ExitCode != 0) Console.WriteLine($"the game exited with {p.ExitCode}: {errors.Result.Trim()}");
        return output.Split('\n').LastOrDefault(l => l.StartsWith("stats:", StringComparison.Ordinal));
    }

    internal static bool Build(string root)
    {
        // Only standard output is redirected, so one blocking read is enough; it is shown only if
        // the build fails.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "build", Path.Combine(root, "src", "Quenmoor.Desktop", "Quenmoor.Desktop.csproj"), "-c", "Release", "--nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.WriteLine(output);
        Console.WriteLine("the game did not build");
        return false;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, since the loop above then creates nothing and
        // File.Copy does not make folders.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    internal static string RepoRoot()
    {
        // Climbs from the folder of the running program until one holds the solution file, so the
        // bench works from any current directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quenmoor.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    internal static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));
}
