/*
 * Lets SaveLoop kill saving children round after round in the host's data folder, judges each load
 * through a callback, and returns 0 only if no fault was reported.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>The kill-during-save check at length: 300 children saving in a loop, each killed at a random moment.</summary>
public static class KillSaveBench
{
    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(TheData).Assembly });
        Log.Sink = new CapturingLogSink();
        const int rounds = 300;
        var faults = SaveLoop.SaveLoop.KillRounds(rounds, Environment.TickCount, host.DataFolder, (folder, last) =>
        {
            // Static state is cleared and the data folder set before the load, so that it reads
            // this round's folder and not leftovers of the round before.
            StaticState.ResetAll();
            AppPaths.DataFolder = folder;
            return SaveLoop.SaveLoop.Fault(SaveSystem.LoadFile(SaveLoop.SaveLoop.SaveName), last);
        });
        Console.WriteLine($"kill during save: {rounds} kills, {faults.Count} loads that were not one whole version (budget 0)");
        foreach (var fault in faults.Take(10)) Console.WriteLine("  " + fault);
        return faults.Count == 0 ? 0 : 1;
    }
}
