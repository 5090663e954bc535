using System.Diagnostics;
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.SaveLoop;

/// <summary>
/// The kill-during-save check. As a child process ("child DIR") it saves one game in a loop, each version
/// different and checkable, and prints each version number once the save reported success. The parent kills
/// it at random moments and checks that the save then loads as one whole version, never an older one than
/// the last reported.
/// </summary>
public static class SaveLoop
{
    public const string SaveName = "loop";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "child")
        {
            Console.Error.WriteLine("usage: child DATA_FOLDER");
            return 2;
        }
        AppPaths.DataFolder = args[1];
        for (int version = 1; ; version++)
        {
            if (!PlayerData.Save(SaveName, Version(version))) return 1;
            Console.Out.WriteLine(version);
            Console.Out.Flush();
        }
    }

    /// <summary>Version n of the game: its day, times and a map whose size and values all follow from n.</summary>
    public static PlayerData Version(int n)
    {
        var data = new PlayerData(SaveName) { day = n, play_time = n * 0.5f, world_seed = n };
        for (int i = 0; i < 200 + n % 300; i++) data.unique_ids["key" + i] = n;
        data.GetPlayerCharacter(0).gold = n;
        return data;
    }

    /// <summary>Why the loaded data is not one whole version; none when it is.</summary>
    public static string? Fault(PlayerData? data, int lastReported)
    {
        if (data == null) return "the save did not load";
        int n = data.day;
        if (n < lastReported) return $"version {n} is older than the last reported {lastReported}";
        if (n > lastReported + 1) return $"version {n} was never started (last reported {lastReported})";
        var whole = Version(n);
        if (data.play_time != whole.play_time || data.world_seed != n) return $"version {n}: scalars of another version";
        if (data.unique_ids.Count != whole.unique_ids.Count || data.unique_ids.Values.Any(v => v != n)) return $"version {n}: map of another version";
        if (data.GetPlayerCharacter(0).gold != n) return $"version {n}: player of another version";
        return null;
    }

    /// <summary>Runs <paramref name="rounds"/> children, each killed at a random moment after its first save, and
    /// checks each folder afterwards with <paramref name="check"/> (which loads the save); the faults found.</summary>
    public static List<string> KillRounds(int rounds, int seed, string root, Func<string, int, string?> check)
    {
        var random = new Random(seed);
        var faults = new List<string>();
        var delays = Enumerable.Range(0, rounds).Select(_ => random.Next(0, 120)).ToArray();
        var dll = typeof(SaveLoop).Assembly.Location;
        var results = new (string Folder, int Last)[rounds];
        Parallel.For(0, rounds, new ParallelOptions { MaxDegreeOfParallelism = 4 }, round =>
        {
            var folder = Path.Combine(root, "round" + round);
            Directory.CreateDirectory(folder);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add("child");
            start.ArgumentList.Add(folder);
            using var child = Process.Start(start)!;
            int last = 0;
            var reader = new Thread(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null)
                    if (int.TryParse(line, out int v)) Volatile.Write(ref last, v);
            }) { IsBackground = true };
            reader.Start();
            var clock = Stopwatch.StartNew();
            while (Volatile.Read(ref last) == 0 && !child.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
            Thread.Sleep(delays[round]);
            try { child.Kill(); } catch (InvalidOperationException) { }
            child.WaitForExit();
            reader.Join(TimeSpan.FromSeconds(5));
            results[round] = (folder, Volatile.Read(ref last));
        });
        // loads run one at a time: the store's folder is process-wide
        foreach (var (folder, last) in results)
        {
            if (last == 0) { faults.Add(folder + ": the child never saved"); continue; }
            var fault = check(folder, last);
            if (fault != null) faults.Add(folder + ": " + fault);
        }
        return faults;
    }
}
