/*
 * Checks that keeping equipped models in sync costs almost nothing while the gear stays the same.
 * Run warms up, then alternates dressed and undressed measurements and keeps the lowest value of
 * each figure. Measure builds the players, equips them through their inventories, times SyncAll
 * alone and then times whole engine frames.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>
/// Ten players from the hero template, each wearing six items with their models: the cost of one frame's
/// equipped-model sync for all ten when nothing changes (budget well under 0.05 ms, no allocation), and the
/// engine frame with the models following their attach points against the same players wearing nothing.
/// </summary>
internal static class EquipBench
{
    private const int Players = 10;
    private const int SyncFrames = 20_000;
    private const int StepFrames = 600;

    /// <summary>
    /// Six entries in six different slots, so no item replaces another; the array's length also
    /// feeds the printed model counts.
    /// </summary>
    private static readonly (EquipSlot Slot, string Item)[] Worn =
    {
        (EquipSlot.Hand, "axe"), (EquipSlot.Shield, "bow"), (EquipSlot.Body, "hide_tunic"),
        (EquipSlot.Feet, "hide_boots"), (EquipSlot.Head, "hide_cap"), (EquipSlot.Backpack, "bag"),
    };

    /// <summary>
    /// Returns 0 only if the best sync allocates nothing per frame and takes under 0.05 ms; the
    /// engine frame times are informative and cannot fail it.
    /// </summary>
    public static int Run()
    {
        Measure(true, out _, out _, out _); // warm-up
        double best = double.MaxValue, step = double.MaxValue, bare = double.MaxValue;
        long bytes = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            Measure(true, out var sync, out var b, out var s);
            best = Math.Min(best, sync);
            bytes = Math.Min(bytes, b);
            step = Math.Min(step, s);
            Measure(false, out _, out _, out var s0);
            bare = Math.Min(bare, s0);
        }
        Console.WriteLine($"equip: model sync of {Players} players x {Worn.Length} items, nothing changing: {best * 1000:F2} us per frame (budget < 50 us), {bytes} bytes allocated per frame");
        Console.WriteLine($"equip: engine frame with {Players * Worn.Length} models following: median {step:F3} ms; same players wearing nothing: {bare:F3} ms");
        return bytes == 0 && best < 0.05 ? 0 : 1;
    }

    private static void Measure(bool wearing, out double syncMs, out long bytesPerFrame, out double stepMs)
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { GameAssembly.Assembly });
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game_data"));
        PlayerData.player_data = new PlayerData("bench");
        var hero = Assets.Get<Template>("player")!;
        var inventories = new List<PlayerCharacterInventory>();
        for (int p = 0; p < Players; p++)
        {
            var obj = hero.Instantiate(new Vector3(p * 3f, 0f, 0f));
            // The id is set before the first step and before EquipData is read, so each player has
            // its own number by then.
            obj.GetComponent<PlayerCharacter>()!.player_id = p;
            var inv = obj.GetComponent<PlayerCharacterInventory>()!;
            inventories.Add(inv);
        }
        host.Step(2);
        if (wearing)
            foreach (var inv in inventories)
                foreach (var (slot, item) in Worn)
                    inv.EquipData.EquipItem(slot, item, 0f, UniqueID.GenerateUniqueID(11, 17));
        // Lets the engine react to the new gear before timing starts, so the loops below see an
        // unchanged outfit.
        host.Step(5);

        // Runs the sync path often enough for first-call costs to fall outside the time and
        // allocation figures.
        for (int f = 0; f < 1000; f++) SyncAll(inventories);
        long before = GC.GetAllocatedBytesForCurrentThread();
        double ms = Timing.Millis(() =>
        {
            for (int f = 0; f < SyncFrames; f++) SyncAll(inventories);
        });
        // Integer division drops the remainder: a total under 20,000 bytes over the 20,000 passes
        // gives 0, so small one-off allocations, such as the timing delegate, do not show up.
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / SyncFrames;
        syncMs = ms / SyncFrames;
        // Whole engine frames, unlike the sync figure, which calls only SyncEquippedModels.
        stepMs = Timing.Median(Timing.Frames(StepFrames));
    }

    private static void SyncAll(List<PlayerCharacterInventory> inventories)
    {
        for (int i = 0; i < inventories.Count; i++) inventories[i].SyncEquippedModels();
    }
}
