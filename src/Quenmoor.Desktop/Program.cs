/*
 * Starts the desktop game, runs its window loop and turns the outcome into an exit code. Main
 * parses the command line and hands over to Run, which checks paths, content, scene names and the
 * display before it opens the window and audio. RunWindow then builds the renderers and repeats
 * one frame: read the window, step the engine, draw world and UI, save screenshots, present. A
 * StartupException from any of these stages ends as a message on the error stream. Quit signals
 * reach the loop through quitAsked, which the signal handlers set and the loop reads.
 */
using Quenmoor.Desktop.Rendering;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;
using QuenmoorEngine;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenmoor.Desktop;

public static class Program
{
    public const string StartScene = "MainMenu";
    public const string GameScene = MainMenuPanel.GameScene;

    // Ctrl-C or a polite kill ends the run like closing the window: the quit screenshot and preferences are written.
    // Listened for first thing, so a signal during start-up is not lost: the run then ends after its first frame.
    private static volatile bool quitAsked;

    /// <summary>
    /// Returns 0 for a finished run or the help text, 1 for a failed start or a failed screenshot
    /// on the last frame, and 2 for a bad command line.
    /// </summary>
    public static int Main(string[] args)
    {
        // Cancel holds back the platform's default termination so the loop can finish its frame.
        // The handler runs on another thread, hence the volatile flag.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; quitAsked = true; });
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; quitAsked = true; });
        Engine.ConfigureProcess();
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            return Run(options);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Run(CommandLine options)
    {
        var contentRoot = Path.GetFullPath(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(contentRoot))
            throw new StartupException($"Content folder not found: {contentRoot}");
        AppPaths.ContentRoot = contentRoot;

        if (options.DataFolder != null) AppPaths.DataFolder = Path.GetFullPath(options.DataFolder);
        if (!CanUseDataFolder(AppPaths.DataFolder, out var why))
            throw new StartupException($"Cannot use the data folder {AppPaths.DataFolder}: {why}");
        if (options.ScreenshotPath != null && ScreenshotProblem(options.ScreenshotPath) is { } bad)
            throw new StartupException(bad);

        // content first: a broken folder is reported the same with or without a screen
        Boot.Initialize(new BootOptions
        {
            ContentRoot = AppPaths.ContentRoot,
            GameAssemblies = new[] { GameAssembly.Assembly },
        });
        if (options.ScenesRoot != null) ContentScenes.Load(Path.GetFullPath(options.ScenesRoot));
        // after the content, as the headless host seeds it, so one seed makes the same world in both
        if (options.Seed is { } seed) Rng.Seed(seed);
        // StartScene is checked even when another scene is asked for, because RunWindow loads it
        // first in either case.
        foreach (var name in new[] { StartScene, FirstScene(options) })
            if (!Scenes.Exists(name))
                throw new StartupException($"Scene '{name}' not found in {AppPaths.ContentRoot}");

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new StartupException(NoDisplayMessage);
        if (OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture != Architecture.X64)
            throw new StartupException("The window needs an x64 machine on Linux: the graphics library ships no native build for this one.");

        // These calls must precede InitWindow: the flags are read when the window is created, and
        // the log level silences its start-up messages.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "Quenmoor");
        // InitWindow reports failure through IsWindowReady, not by an exception. The throw stands
        // outside the try, so the finally block does not close a window that never opened.
        if (!Raylib.IsWindowReady()) throw new StartupException(NoDisplayMessage);
        try
        {
            // Raylib closes the window on Escape by default, which would take that key away from
            // the game.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            AudioDevice.Open();
            AudioDevice.Install();
            using var input = new Input.RaylibInputSource();
            Platform.Input.Input.Source = input;
            return RunWindow(options);
        }
        finally
        {
            // By now RunWindow has disposed its textures and renderers, which need the graphics
            // context that CloseWindow destroys.
            AudioDevice.Close();
            Raylib.CloseWindow();
        }
    }

    private const string NoDisplayMessage =
        "No display to open the game window on. On a machine without a screen run it under a virtual one, e.g.\n" +
        "  xvfb-run -a -s \"-screen 0 1280x720x24\" ./play --frames 60 --screenshot out.png";

    /// <summary>
    /// An explicit scene wins over NewGame, which by itself means the game scene; with neither it
    /// is the menu.
    /// </summary>
    private static string FirstScene(CommandLine options) => options.Scene ?? (options.NewGame ? GameScene : StartScene);

    private static int RunWindow(CommandLine options)
    {
        var first = FirstScene(options);

        using var textures = new TextureCache();
        using var scene = new SceneRenderer(textures);
        if (!scene.ShaderValid) throw new StartupException("The graphics driver rejected the game's shader");
        using var gui = new GuiRenderer();
        var ui = new UiRenderer(gui, textures);
        var overlay = new DebugOverlay();
        Platform.Input.DebugView.On = options.Debug;
        // Reads DebugView.On at each call, so the overlay follows a change made during the run.
        Action drawWorld = () =>
        {
            ui.DrawWorld(UiDrawList.Commands);
            if (Platform.Input.DebugView.On) overlay.DrawWorld();
        };

        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Scenes.LoadNow(StartScene);
        // after one frame of the start menu, as a player would arrive: the game scene through the menu's own New or Load
        if (first == GameScene) MainMenuPanel.OpenGameScene(options.NewGame);
        else if (first != StartScene)
        {
            if (options.NewGame && GameData.Get() is { } settings) settings.isNew = true;
            Scenes.Load(first);
        }

        int exitCode = 0;
        var stats = options.Stats ? new FrameStats(options.StatsAfter) : null;
        // --floor: from its frame on the game stops and a bare loop draws what it showed, for the bench's floor
        using var floor = options.FloorFrom != null ? new BareFloor() : null;
        bool bare = false;
        for (int frame = 1; ; frame++)
        {
            // Read once per frame. The frame that sees the quit is still drawn and presented in
            // full, so the final screenshot shows a complete picture.
            bool quitting = quitAsked || Raylib.WindowShouldClose();
            if (frame == 2 && options.Resize is { } size) Raylib.SetWindowSize(size.Width, size.Height);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float dt = Raylib.GetFrameTime();
            // The capture comes before the step, so it holds the state the previous frame left.
            // With FloorFrom 100, frame 99 is the last to step the engine and frame 100 already
            // draws the captured meshes.
            if (floor != null && !bare && frame >= options.FloorFrom)
            {
                floor.Capture(scene.Meshes);
                bare = true;
            }
            long stepStart = Stopwatch.GetTimestamp();
            if (!bare) Engine.Step(dt);
            double stepMillis = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;

            // without --frames the run ends when the window closes, and the screenshot is taken of that last frame
            bool last = quitting || (options.Frames is { } n && frame >= n);
            // Requested before drawing and taken after it in the same pass. With Frames 60, frame
            // 60 is drawn, saved and presented before the loop breaks.
            if (last && options.ScreenshotPath != null) Screenshot.Request(options.ScreenshotPath);

            Raylib.BeginDrawing();
            long sceneStart = Stopwatch.GetTimestamp();
            if (bare) floor!.DrawFrame();
            else scene.Draw(drawWorld);
            double sceneMillis = Stopwatch.GetElapsedTime(sceneStart).TotalMilliseconds;
            if (!bare)
            {
                long uiStart = Stopwatch.GetTimestamp(), uiBytes = GC.GetAllocatedBytesForCurrentThread();
                ui.DrawScreen(UiDrawList.Commands);
                stats?.Ui(Stopwatch.GetElapsedTime(uiStart).TotalMilliseconds, ui.LastFlushMillis, GC.GetAllocatedBytesForCurrentThread() - uiBytes);
                gui.DrawLabels(Engine.Gui.Labels);
                if (Platform.Input.DebugView.On)
                {
                    gui.DrawFrameTime(dt, scene.LastDrawCount);
                    overlay.DrawCounts(gui);
                }
            }
            // Raylib queues shapes and text in a batch; it is flushed before the pixels are read
            // back, or the screenshot would miss what is still queued.
            Rlgl.DrawRenderBatchActive();
            // The save stands first in the condition so that it runs on each frame. A failure
            // before the last frame is logged but leaves the exit code alone.
            if (!SavePendingScreenshots() && last) exitCode = 1;
            // EndDrawing swaps the buffers and then waits to hold the target frame rate, so the
            // time measured here includes that pause.
            long presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            stats?.Parts(stepMillis, sceneMillis, Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds);
            textures.EndFrame();
            stats?.Frame(bare ? floor!.DrawCount : scene.LastDrawCount);
            if (last) break;
        }
        if (stats != null) Console.WriteLine(stats.Report());
        Preferences.Save(); // flushed at quit, whatever the game last set
        return exitCode;
    }

    /// <summary>Writes every requested screenshot from the finished back buffer; false when one could not be written.</summary>
    private static bool SavePendingScreenshots()
    {
        bool ok = true;
        // Empties the queue even when one picture fails. Several requests in one frame read the
        // same back buffer and get the same image.
        while (Screenshot.TryTake(out var path))
        {
            var full = Path.GetFullPath(path);
            // Raylib picks the format from the extension: "shot" becomes "shot.png", "shot.PNG"
            // stays, and "shot.jpg" becomes "shot.jpg.png".
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
            // The image is native memory the garbage collector does not track, so the finally
            // block frees it on success and failure alike.
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(image, full))
                {
                    Log.Error($"Could not write the screenshot {full}");
                    ok = false;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the screenshot {full}: {e.Message}");
                ok = false;
            }
            finally { Raylib.UnloadImage(image); }
        }
        return ok;
    }

    /// <summary>
    /// Creates the folder with its missing parents as part of the test; an existing folder passes
    /// unchanged. On failure, why completes the sentence that Run throws.
    /// </summary>
    private static bool CanUseDataFolder(string path, out string why)
    {
        why = "";
        try
        {
            if (File.Exists(path))
            {
                why = "it is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = "the folder cannot be created: " + WhyNotCreatable(path, e);
            return false;
        }
    }

    /// <summary>The reason a folder cannot be made, from the nearest part of its path that exists.</summary>
    private static string WhyNotCreatable(string path, Exception e)
    {
        // Climbs from the parent upwards. For /a/b/c/d where /a/b is a file, /a/b/c is neither
        // file nor folder, and the next step finds /a/b and names it.
        for (var p = Path.GetDirectoryName(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return $"{p} is a file, not a folder";
            if (Directory.Exists(p))
                return e is UnauthorizedAccessException ? $"no permission to write in {p}" : e.Message;
        }
        return e.Message;
    }

    /// <summary>Why the screenshot path cannot name a picture, or null when it can.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        // The separator tests catch a folder that does not exist yet: "shots/" is refused with the
        // hint "shots/quenmoor.png".
        if (Directory.Exists(path) || path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
            return $"--screenshot needs a file name for the picture, but {path} is a folder (try {Path.Combine(path, "quenmoor.png")})";
        return null;
    }
}
