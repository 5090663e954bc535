/*
 * Times the frame cost of player attributes, gear and combat by running the same headless scene
 * with and without them and subtracting the medians. Run asks Best for each variant; Best repeats
 * Measure three times and keeps the lowest figures. Each Measure builds its own host, floor,
 * auras, players and rocks, so nothing in the scene carries over between runs. The static strikes
 * counter is the exception: Measure resets it, so the fighting variant has to run last for Run to
 * read its damage.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>
/// Ten players with the shipped attributes, each wearing an axe, a tunic and boots, among five bonus auras, each
/// auto-attacking a rock of its own: the frame cost of their attributes and combat against the same ten players
/// without those two components, and the cost of the bonus and combat queries one frame asks of them.
/// </summary>
internal static class CombatBench
{
    private const int Players = 10;
    private const int Frames = 1200;
    private const float Dt = 1f / 60f;
    private const double BudgetMs = 0.05;

    // damage dealt over the timed frames: shows that the players really fought with their gear
    private static int strikes;

    /// <summary>
    /// Returns 0 whatever the figures are; the budget is only printed beside the cost.
    /// </summary>
    public static int Run()
    {
        Measure(true, out _); Measure(false, out _); // warm-up
        double without = Best(false, out _);
        // Comes after the baseline because every Measure clears strikes, and the next line reads
        // the total left by the last fighting run.
        double with = Best(true, out double queriesUs);
        int dealt = strikes;
        double cost = with - without;
        Console.WriteLine($"combat: {Players} players without attributes and combat: median frame {without:F4} ms");
        Console.WriteLine($"combat: {Players} players with attributes and combat: median frame {with:F4} ms " +
                          $"(attributes and combat {cost:+0.0000;-0.0000} ms, budget {BudgetMs} ms; {dealt} damage dealt in the last run)");
        Console.WriteLine($"combat: one frame's queries of {Players} players (move speed, cooldown, range, damage, armour): {queriesUs:F2} us");
        return 0;
    }

    /// <summary>
    /// The lowest of three medians filters out runs slowed by other load on the machine. The frame
    /// time and the query time are minimised separately, so they may come from different runs.
    /// </summary>
    private static double Best(bool fighting, out double queriesUs)
    {
        double best = double.MaxValue;
        queriesUs = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            double m = Measure(fighting, out var q);
            best = Math.Min(best, m);
            queriesUs = Math.Min(queriesUs, q);
        }
        return best;
    }

    /// <summary>
    /// Returns the median frame in milliseconds. queriesUs is the median time of one batch of
    /// queries over all players, and stays 0 when the players do not fight.
    /// </summary>
    private static double Measure(bool fighting, out double queriesUs)
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { GameAssembly.Assembly });
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        PlayerData.player_data = new PlayerData("bench");
        new SceneObject("Game").AddComponent<TheGame>();
        var floor = new SceneObject("Floor") { IsStatic = true, Layer = 9 };
        // The box is 1 unit high and centred at -0.5, so its top is at y = 0, where players and
        // rocks are placed.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
        for (int i = 0; i < 5; i++)
        {
            var aura = new SceneObject("Aura");
            // Auras stand at x = 0, 12, 24, 36 and 48 and players at every 6 units, so every
            // second player starts at the centre of one.
            aura.Transform.Position = new Vector3(i * 12f, 0f, 0f);
            aura.AddComponent<BonusAura>(a => a.effect = Assets.Get<BonusEffectData>("bonuses/speed_boost"));
        }

        var players = new List<PlayerCharacter>();
        var rocks = new List<Destructible>();
        for (int id = 0; id < Players; id++)
        {
            var pos = new Vector3(id * 6f, 0f, 0f);
            players.Add(Player(id, pos, fighting));
            // Each rock stands one unit from its player along z and shares its index, which the
            // attack orders and the queries rely on.
            rocks.Add(Rock(pos + new Vector3(0f, 0f, 1f)));
            // Baseline players get neither gear nor an attack order, though their rocks and the
            // auras are still there.
            if (!fighting) continue;
            var equip = PlayerData.Get()!.GetEquipInventory(InventoryType.Equipment, id);
            foreach (var item in new[] { "axe", "hide_tunic", "hide_boots" })
            {
                var data = ItemData.Get(item)!;
                // Items start at full durability. The last argument combines item and player id,
                // as in "bench_axe3", so no two equipped items share it.
                equip.EquipItem(data.equip_slot, item, data.durability, "bench_" + item + id);
            }
        }
        // These two frames pass before the attack orders and outside the timing.
        host.Step(2, Dt);
        if (fighting)
            for (int i = 0; i < Players; i++) players[i].AttackTarget(rocks[i]);

        var times = new List<double>(Frames);
        strikes = 0;
        for (int f = 0; f < Frames; f++)
        {
            // rocks never fall: every frame keeps ten attackers busy
            foreach (var rock in rocks)
            {
                // The health missing since the last refill is the damage dealt: a rock found at
                // 999,990 adds 10. Damage from the final frame is not counted, since no refill
                // follows it.
                strikes += 1_000_000 - rock.hp;
                rock.hp = 1_000_000;
            }
            times.Add(Timing.Millis(() => Engine.Step(Dt)));
        }

        queriesUs = 0;
        if (fighting)
        {
            // Measured after the timed frames, so the extra queries do not weigh on the frame
            // median.
            var queries = new List<double>();
            int sink = 0;
            for (int r = 0; r < 2000; r++)
            {
                // One sample covers all ten players, since a single query is too short to time
                // well; the factor of 1000 turns milliseconds into microseconds.
                queries.Add(Timing.Millis(() =>
                {
                    for (int i = 0; i < Players; i++)
                    {
                        var p = players[i];
                        var combat = p.Combat!;
                        sink += (int)p.GetMoveSpeed();
                        sink += (int)combat.GetAttackCooldown();
                        sink += combat.IsAttackTargetInRange(rocks[i]) ? 1 : 0;
                        sink += combat.GetAttackDamage(rocks[i]);
                        sink += combat.GetArmor();
                    }
                }) * 1000.0);
            }
            // Using sink here keeps the query results from being discarded as unused work. It adds
            // 1 only if the sum happens to equal int.MinValue.
            queriesUs = Timing.Median(queries) + (sink == int.MinValue ? 1 : 0);
        }
        return Timing.Median(times);
    }

    /// <summary>
    /// Both variants share the body, collider and PlayerCharacter; only fighting players also get
    /// the inventory, combat and attribute components, so the measured difference includes all
    /// three.
    /// </summary>
    private static PlayerCharacter Player(int id, Vector3 pos, bool fighting)
    {
        var o = new SceneObject("Player " + id) { Layer = 8 };
        o.Transform.Position = pos;
        o.AddComponent<Rigidbody>();
        // With height 1.8 and centre 0.9 the capsule's lower end sits at the object's origin,
        // level with the floor.
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, 0.9f, 0f); c.Radius = 0.4f; c.Height = 1.8f; });
        var p = o.AddComponent<PlayerCharacter>(p => p.player_id = id);
        if (!fighting) return p;
        o.AddComponent<PlayerCharacterInventory>();
        o.AddComponent<PlayerCharacterCombat>();
        o.AddComponent<PlayerCharacterAttribute>(a => a.attributes = new[] { "health", "hunger", "thirst", "happiness", "energy" }
            .Select(k => Assets.Get<AttributeData>("attributes/" + k)).ToArray());
        return p;
    }

    private static Destructible Rock(Vector3 pos)
    {
        var o = new SceneObject("Rock");
        o.Transform.Position = pos;
        o.AddComponent<Selectable>(s => s.groups = new[] { Assets.Get<GroupData>("groups/rocks") });
        // The starting hp must equal the refill value in Measure, or the first frame would count
        // damage nobody dealt.
        return o.AddComponent<Destructible>(d => { d.hp = 1_000_000; d.shake_on_hit = false; d.hit_range = 0.5f; });
    }
}
