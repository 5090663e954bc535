/*
 * Runs the benchmarks named on the command line one after another in this process, or the whole
 * table when none is named. Each table entry yields an exit code, and those whose Run returns
 * nothing are wrapped to give 0. Main combines the codes, so a benchmark that returns a failure
 * does not stop the ones after it but still fails the process.
 */
namespace Quenmoor.Bench;

/// <summary>dotnet run -c Release --project bench/Quenmoor.Bench -- [name ...]; no name runs all.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<int>> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine"] = () => { EngineBench.Run(); return 0; },
        ["templates"] = () => { TemplateBench.Run(); return 0; },
        ["physics"] = PhysicsBench.Run,
        ["navigation"] = NavigationBench.Run,
        ["save"] = SaveBench.Run,
        ["killsave"] = KillSaveBench.Run,
        ["registries"] = () => { RegistryBench.Run(); return 0; },
        ["renderlist"] = () => { RenderListBench.Run(); return 0; },
        ["player"] = PlayerBench.Run,
        ["combat"] = CombatBench.Run,
        ["window"] = WindowBench.Run,
        ["placement"] = PlacementBench.Run,
        ["equip"] = EquipBench.Run,
        ["craft"] = CraftBench.Run,
        ["ui"] = UiBench.Run,
        ["itempanels"] = ItemPanelBench.Run,
        ["recreate"] = RecreateBench.Run,
        ["creatures"] = CreatureBench.Run,
        ["startup"] = StartupBench.Run,
        ["worldgen"] = WorldGenBench.Run,
        ["farm"] = FarmBench.Run,
        ["busyday"] = BusyDayBench.Run,
    };

    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? benches.Keys.ToArray() : args;
        int rc = 0;
        foreach (var name in names)
        {
            // Names are looked up only as the loop reaches them: "save typo ui" runs save, then
            // ends with 2 before ui.
            if (!benches.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys)}");
                return 2;
            }
            Console.WriteLine($"== {name}");
            // The OR keeps an earlier failure: codes 0, 1, 0 end as 1.
            rc |= run();
        }
        return rc;
    }
}
