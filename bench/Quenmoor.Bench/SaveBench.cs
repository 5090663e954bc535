/*
 * Builds one large PlayerData in memory, then saves and loads it eleven times, timing the two
 * directions apart. Each load reads the file written just before it, so the write must come first
 * in a round. The report ends with counts taken from the last object read, to be held against the
 * amounts Build puts in.
 */
using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>Writing and reading a large saved game: 5,000 spawned objects, 500 dropped items, 200 constructions, 20 inventories of 30.</summary>
public static class SaveBench
{
    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { typeof(TheData).Assembly });
        Log.Sink = new CapturingLogSink();
        var data = Build();
        var writes = new List<double>();
        var reads = new List<double>();
        PlayerData? back = null;
        for (int round = 0; round < 11; round++)
        {
            var sw = Stopwatch.StartNew();
            // A refused write ends the benchmark with 1 before anything is read or reported.
            if (!SaveSystem.SaveFile("bench", data)) { Console.Error.WriteLine("save failed"); return 1; }
            writes.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            back = SaveSystem.LoadFile("bench");
            reads.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Eleven sorted samples put the median at index 5, with five values on each side; the
        // report below depends on both the sorting and that count.
        writes.Sort();
        reads.Sort();
        long size = new FileInfo(SaveSystem.GetFilePath("bench")).Length;
        Console.WriteLine($"save: median {writes[5]:F1} ms (budget 100), load: median {reads[5]:F1} ms (budget 100), file {size / 1024.0 / 1024.0:F2} MB (budget 2)");
        Console.WriteLine($"read back: {back?.spawned_objects.Count} spawned, {back?.dropped_items.Count} dropped, {back?.built_constructions.Count} constructions, {back?.inventories.Count} inventories");
        return 0;
    }

    private static PlayerData Build()
    {
        // The fixed seed gives the trees the same places, turns and scales in each run of the
        // program.
        Rng.Seed(7);
        var data = new PlayerData("bench");
        for (int i = 0; i < 5000; i++)
            data.AddSpawnedObject("tree", "FreshScene", new Vector3(Rng.Range(-500f, 500f), 0, Rng.Range(-500f, 500f)), Quat.Euler(0, Rng.Range(0f, 360f), 0), Rng.Range(0.8f, 1.2f));
        for (int i = 0; i < 500; i++)
            data.AddDroppedItem("wood", "FreshScene", new Vector3(i, 0, -i), 1 + i % 5, 100f);
        for (int i = 0; i < 200; i++)
            data.AddConstruction("campfire", "FreshScene", new Vector3(i, 0, i), Quaternion.Identity, 50f);
        for (int inv = 0; inv < 20; inv++)
        {
            var inventory = data.GetInventory(InventoryType.Storage, "chest_" + inv)!;
            // Twenty inventories of 30 slots make 600 stacks, with quantities from 1 to 30 and a
            // generated id for each.
            for (int slot = 0; slot < 30; slot++)
                inventory.AddItemAt("stone", slot, 1 + slot, 10f, UniqueID.GenerateUniqueID(11, 17));
        }
        return data;
    }
}
