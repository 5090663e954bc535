using System.Diagnostics;

namespace Quenmoor.Desktop.Tests;

/// <summary>The pause screen driven by real key presses and clicks sent to the window by xdotool under Xvfb.</summary>
public sealed class PauseInputTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quenmoor-pause-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    // waits for the island to finish spawning (the manager logs its last progress, "1"), then Escape, a click on
    // Save Game (canvas 0, 100 from the centre: 640, 260 from the top of a 1280x720 window), Escape, and a polite quit
    private const string Script = """
        set -u
        dotnet "$1" --data "$2" --scenes "$4" --scene HandMadeIsland --screenshot "$3" > "$2/game.log" 2>&1 &
        game=$!
        for i in $(seq 1 150); do grep -qx 1 "$2/game.log" 2>/dev/null && break; sleep 0.2; done
        sleep 0.8
        win=$(xdotool search --sync --onlyvisible --name Quenmoor | head -1)
        xdotool windowfocus --sync "$win"
        press() { xdotool keydown "$1"; sleep 0.15; xdotool keyup "$1"; sleep 1; }
        xdotool mousemove --window "$win" 640 690
        press Escape
        ls "$2" | grep -c quenmoor$ | sed 's/^/saves before: /'
        xdotool mousemove --window "$win" 640 260; sleep 0.3; xdotool click 1; sleep 1
        ls "$2" | grep -c quenmoor$ | sed 's/^/saves after: /'
        press Escape
        kill -TERM "$game"; wait "$game"
        """;

    [WindowFact]
    public void Escape_opens_the_pause_screen_a_click_on_Save_writes_the_save_and_Escape_closes_it()
    {
        if (GameProcess.FindOnPath("xdotool") == null) return; // nothing to send real input with
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        var png = Path.Combine(temp, "after.png");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", Script, "pause", GameProcess.GameDll, data, png, GameProcess.HandMadeIslandScenes })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the scripted run did not end");
        var log = output.Result + File.ReadAllText(Path.Combine(data, "game.log"));

        Assert.Contains("saves before: 0", log);
        Assert.Contains("saves after: 1", log);
        Assert.True(File.Exists(Path.Combine(data, "player.quenmoor")), log);
        // closed again: the grass in the lower left is lit, not under the pause screen's dark backdrop
        var (r, g, b) = PngImage.Read(png).At(160, 620);
        Assert.True(g > 150 && g > r && g > b, $"the pause screen still covers the island: {r},{g},{b}\n{log}");
    }
}
