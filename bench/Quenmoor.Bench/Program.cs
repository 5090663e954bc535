namespace Quenmoor.Bench;

/// <summary>dotnet run -c Release --project bench/Quenmoor.Bench -- [name ...]; no name runs all.</summary>
public static class Program
{
    private static readonly Dictionary<string, Action> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine"] = EngineBench.Run,
        ["templates"] = TemplateBench.Run,
        ["registries"] = RegistryBench.Run,
    };

    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? benches.Keys.ToArray() : args;
        foreach (var name in names)
        {
            if (!benches.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys)}");
                return 2;
            }
            Console.WriteLine($"== {name}");
            run();
        }
        return 0;
    }
}
