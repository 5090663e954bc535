/*
 * Turns the argument list into a read-only set of options for the desktop host. Parse walks the
 * arguments once: plain switches set a flag, while the other options consume the argument after
 * them. The first mistake stops it with null and a message, and a half-filled object is never
 * returned. Options not given keep null, false or their default, and a repeated option keeps its
 * last value.
 */
using System.Globalization;

namespace Quenmoor.Desktop;

/// <summary>The desktop host's options, parsed from the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The text is written by hand: a new option needs an entry here, a property, a place in
    /// Parse's list of known names and a case in its switch. The default of 30 quoted for
    /// --stats-after comes from FrameStats.WarmUpFrames and must change with it.
    /// </summary>
    public const string Usage =
        "Usage: Quenmoor [--data DIR] [--content DIR] [--scenes DIR] [--scene NAME] [--new] [--frames N] [--screenshot PATH] [--debug] [--stats] [--resize WxH] [--seed N] [--stats-after N] [--floor N]\n" +
        "  --data DIR         folder for saved games and preferences\n" +
        "  --content DIR      content folder to load instead of the one shipped with the game\n" +
        "  --scenes DIR       also load the scene files of DIR/scenes over the content (test fixture scenes)\n" +
        "  --scene NAME       start in this scene (after the start menu's kept objects are made); FreshScene continues the last save\n" +
        "  --new              start a fresh game instead of continuing the last save (in FreshScene unless --scene names another)\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot PATH  save the last frame as a PNG: after --frames N, else when the window closes\n" +
        "  --debug            start with the debug view on (F3 toggles it): frame time, collider outlines, walkable cells\n" +
        "  --stats            at quit, print the frames run, the frame rate and the draw calls per frame\n" +
        "  --stats-after N    time the frame rate from frame N on (default 30)\n" +
        "  --floor N          from frame N on, stop the game and draw what it showed with a bare loop (the bench's floor)\n" +
        "  --resize WxH       after the first frame, resize the window to W by H pixels (at least 1x1)\n" +
        "  --seed N           seed the game's random draws with N, so a new game makes the same world each run";

    public string? DataFolder { get; private set; }
    public string? ContentRoot { get; private set; }
    public string? Scene { get; private set; }
    public string? ScenesRoot { get; private set; }
    /// <summary>
    /// Null when no limit was given; otherwise at least 1, as Parse refuses anything lower.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool Debug { get; private set; }
    public bool NewGame { get; private set; }
    public bool Stats { get; private set; }
    public (int Width, int Height)? Resize { get; private set; }
    public int StatsAfter { get; private set; } = FrameStats.WarmUpFrames;
    public int? FloorFrom { get; private set; }
    /// <summary>
    /// Nullable because 0 is a valid seed and has to differ from no seed at all.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>The parsed options, or null with <paramref name="error"/> set.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Help does not end the parsing, so "--help --bogus" still fails with an unknown
            // option.
            if (a is "-h" or "--help") { o.ShowHelp = true; continue; }
            if (a == "--debug") { o.Debug = true; continue; }
            if (a == "--new") { o.NewGame = true; continue; }
            if (a == "--stats") { o.Stats = true; continue; }
            // Names must match exactly, including case, so "--Frames" and "--frames=5" are both
            // unknown. A name listed here without a case in the switch below would have its value
            // swallowed without effect.
            if (a is not ("--data" or "--content" or "--scenes" or "--scene" or "--frames" or "--screenshot" or "--resize" or "--seed" or "--stats-after" or "--floor"))
            {
                error = $"Unknown option '{a}'";
                return null;
            }
            // Only a missing or blank value is refused. One that starts with a dash is taken as it
            // is, which is what lets "--seed -5" through.
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"Option {a} needs a value";
                return null;
            }
            // Moves the index past the value, so the loop does not read it as an option.
            var v = args[++i];
            switch (a)
            {
                case "--data": o.DataFolder = v; break;
                case "--content": o.ContentRoot = v; break;
                case "--scene": o.Scene = v; break;
                case "--scenes": o.ScenesRoot = v; break;
                case "--screenshot": o.ScreenshotPath = v; break;
                case "--frames":
                    // NumberStyles.None allows digits only: "+5", "-1", "1,000" and padded numbers
                    // fail, as does 3000000000, which overflows an int. The second test catches 0.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{v}'";
                        return null;
                    }
                    o.Frames = n;
                    break;
                case "--seed":
                    // Unlike the counts, a seed may carry a sign and may be 0; any value within
                    // the range of an int is accepted.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{v}'";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                case "--stats-after":
                case "--floor":
                    // Both options are frame numbers under the same rule, so they share the check;
                    // the option's name in a then picks the message and the property.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k < 1)
                    {
                        error = $"{a} needs a whole number of at least 1, not '{v}'";
                        return null;
                    }
                    if (a == "--floor") o.FloorFrom = k; else o.StatsAfter = k;
                    break;
                case "--resize":
                    var wh = v.Split('x', 'X');
                    // The number of parts is tested first, so wh[1] is read only when it exists.
                    // "800x600" gives 800 and 600; "800" and "1x2x3" fail on the count, "x600" on
                    // its empty first part and "0x600" on the minimum.
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1)
                    {
                        error = $"--resize needs a size such as 800x600, each side at least 1, not '{v}'";
                        return null;
                    }
                    o.Resize = (w, h);
                    break;
            }
        }
        return o;
    }
}
