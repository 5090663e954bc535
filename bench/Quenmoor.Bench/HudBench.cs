using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>
/// The HUD and the crafting menu of one player on the hand-made island, the menu open on Tools with the axe's
/// recipe view: the refresh of the categories, the recipe list and the recipe view run together (the worst
/// frame, when all three refresh timers fall due at once), and the whole engine step with the menu open and closed.
/// </summary>
public static class HudBench
{
    private const int Frames = 600;
    private const double BudgetMs = 0.2;

    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(TheData).Assembly });
        Log.Sink = new CapturingLogSink();
        host.AddScenes(Path.Combine(RepoRoot(), "tests", "fixtures", "handmade-island"));
        new SceneObject("TheData").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game_data"));
        host.LoadScene("HandMadeIsland");
        host.StepUntil(() => TheGame.Get() is { } g && !g.IsPaused(), 600);
        host.Step(120);

        var bar = CraftPanel.Get(0);
        var list = CraftSubPanel.Get(0);
        var view = CraftInfoPanel.Get(0);
        var tools = Assets.Get<GroupData>("groups/tools");
        var axe = CraftData.Get("axe");
        if (bar == null || list == null || view == null || tools == null || axe == null)
        {
            Console.WriteLine("hud: the island has no crafting menu");
            return 1;
        }

        var closed = Step(host);
        bar.Show(true);
        list.ShowCategory(tools);
        view.ShowData(axe);
        host.Step(10);

        Action refresh = () =>
        {
            bar.RefreshCategories();
            list.ShowCategory(tools);
            view.RefreshPanel();
        };
        Timing.WarmUp(() => { for (int i = 0; i < 200; i++) refresh(); });
        var times = new List<double>(Frames);
        for (int i = 0; i < Frames; i++) times.Add(Timing.Millis(refresh));
        var open = Step(host);

        Console.WriteLine($"hud: categories + recipe list + recipe view refresh: median {Timing.Median(times):0.000} ms, p99 {Timing.Percentile(times, 0.99):0.000} ms   (budget {BudgetMs} ms)");
        Console.WriteLine($"hud: whole engine step, menu closed {closed:0.000} ms, open {open:0.000} ms (difference {open - closed:+0.000;-0.000} ms)");
        return 0;
    }

    private static double Step(HeadlessHost host)
    {
        Timing.WarmUp(() => host.Step(60));
        return Timing.Median(Timing.Frames(Frames));
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quenmoor.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
