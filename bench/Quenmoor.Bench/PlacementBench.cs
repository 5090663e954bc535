/*
 * Two independent benchmarks, each with its own host. PlacementBench selects a campfire in a
 * BuildPlacer and times moving the preview along prepared rays together with the placing check.
 * CraftBench stocks a player with items and times one CanCraft pass over the whole recipe list.
 * Both run untimed first and then print median and p95. A missing or refused template makes
 * PlacementBench return 1; a budget that is missed does not change either exit code.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Bench;

/// <summary>The building preview's per-frame work (move along the pointer ray, placing check) among 5,000 colliders.</summary>
internal static class PlacementBench
{
    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { QuenmoorEngine.GameAssembly.Assembly });
        Rng.Seed(3);
        var floor = new SceneObject("floor") { IsStatic = true, Layer = 9 };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        for (int i = 0; i < 5_000; i++)
        {
            var o = new SceneObject("static") { IsStatic = true };
            o.Transform.Position = new Vector3(Rng.Range(-150f, 150f), 0, Rng.Range(-150f, 150f));
            // The objects sit at y = 0, so the centre is raised by 1 to stand the 2-unit box on
            // the floor.
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(Rng.Range(0.5f, 2f), 2f, Rng.Range(0.5f, 2f)); c.Center = new Vector3(0, 1, 0); });
        }
        // Pointer following is off so that the preview moves only by the rays passed to
        // MovePreview.
        var placer = new SceneObject("placer").AddComponent<BuildPlacer>(p => p.follow_pointer = false);
        placer.ChangeMode(PlacementMode.Placement);
        var template = Assets.Get<Template>("world/campfire");
        // The null test comes first, so SelectPart is never called without a template.
        if (template == null || !placer.SelectPart(template))
        {
            Console.WriteLine("placement: no campfire template");
            return 1;
        }
        var rays = new Ray[2000];
        for (int i = 0; i < rays.Length; i++)
        {
            var target = new Vector3(Rng.Range(-140f, 140f), 0, Rng.Range(-140f, 140f));
            // Each ray looks down from 12 above and 10 behind a point on the floor, as from a
            // tilted camera. Another collider may still lie between the two.
            var origin = target + new Vector3(0, 12, -10);
            rays[i] = new Ray(origin, Vector3.Normalize(target - origin));
        }
        int ok = 0;
        // One preview frame: the check comes after the move, so it judges the new position.
        void Frame(Ray r)
        {
            placer.MovePreview(r);
            if (placer.CheckPlacing()) ok++;
        }
        Timing.WarmUp(() => { foreach (var r in rays.Take(500)) Frame(r); });
        // The warm-up went through Frame and raised the counter as well; clearing it keeps the
        // printed count within rays.Length.
        ok = 0;
        var times = new List<double>();
        foreach (var r in rays) times.Add(Timing.Millis(() => Frame(r)));
        Console.WriteLine("placement: preview move and placing check among 5,000 colliders");
        Console.WriteLine($"  per frame   : median {Timing.Median(times):F4} ms, p95 {Timing.Percentile(times, 0.95):F4} ms (budget < 0.2 ms); {ok} of {rays.Length} placeable");
        return 0;
    }
}

/// <summary>Asking every recipe of the shipped catalogue whether a player with a full inventory can make it.</summary>
internal static class CraftBench
{
    public static int Run()
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { QuenmoorEngine.GameAssembly.Assembly });
        new SceneObject("Data").AddComponent<QuenmoorEngine.TheData>(d =>
        {
            d.data = Assets.Get<QuenmoorEngine.GameData>("settings/game_data");
            d.assets = Assets.Get<QuenmoorEngine.AssetData>("settings/assets");
        });
        QuenmoorEngine.PlayerData.NewGame("craftbench");
        new SceneObject("Game").AddComponent<QuenmoorEngine.TheGame>();
        var obj = new SceneObject("Player");
        obj.AddComponent<QuenmoorEngine.PlayerCharacter>();
        // The size is set in the set-up callback, before the first frame and before items are
        // handed out.
        var inv = obj.AddComponent<QuenmoorEngine.PlayerCharacterInventory>(i => i.inventory_size = 40);
        var craft = obj.AddComponent<QuenmoorEngine.PlayerCharacterCraft>();
        // One frame runs before the inventory is used, so that work the components leave to their
        // first step is done.
        Engine.Step(1f / 60f);
        // Offers one full stack of each item. The printed stack count shows what the 40-slot
        // inventory really holds.
        foreach (var item in QuenmoorEngine.ItemData.GetAll()) inv.GainItem(item, item.inventory_max);
        var recipes = QuenmoorEngine.CraftData.GetAll();
        int yes = 0;
        void All() { foreach (var r in recipes) if (craft.CanCraft(r, false)) yes++; }
        Timing.WarmUp(All);
        var times = new List<double>();
        // The counter is cleared for each pass, so the printed number is that of the last pass and
        // not the sum of 200.
        for (int i = 0; i < 200; i++) { yes = 0; times.Add(Timing.Millis(All)); }
        Console.WriteLine($"craft: CanCraft over all {recipes.Count} recipes, {inv.InventoryData.items.Count} stacks held");
        Console.WriteLine($"  per pass    : median {Timing.Median(times):F3} ms, p95 {Timing.Percentile(times, 0.95):F3} ms (budget < 1 ms); {yes} craftable");
        return 0;
    }
}
