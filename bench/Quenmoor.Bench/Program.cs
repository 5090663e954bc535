namespace Quenmoor.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench/Quenmoor.Bench -- physics</c>.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<int>> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = PhysicsBench.Run,
        ["navigation"] = NavigationBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("benchmarks: " + string.Join(", ", benches.Keys));
            return args.Length == 0 ? 0 : 1;
        }
        return run();
    }
}
