/*
 * Builds creatures and a running game for them from code. CreatureScene starts a game over a flat
 * floor and returns only when spawning has ended, after which Creatures.Make can add creatures to
 * the live world. Time moves only when a test steps the host, and disposing the scene disposes
 * that host.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World.Creatures;

/// <summary>Creatures made from code: a body, a capsule, a selectable, a uid, a destructible and a <see cref="Character"/>.</summary>
internal static class Creatures
{
    public const int CreatureLayer = 8;

    public static Character Make(Vector3 pos, Action<Character>? init = null, Action<Destructible>? life = null,
        bool body = true, bool collider = true, Action<AnimalWild>? wild = null, string name = "Creature")
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        // Without gravity and with rotation frozen, physics neither drops the creature nor tips it
        // over.
        if (body) o.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Constraints = RigidbodyConstraints.FreezeRotation; });
        if (collider)
            o.AddComponent<CapsuleCollider>(c =>
            {
                // With height 1, a centre at 0.5 makes the capsule span 0 to 1, so the object's
                // position is at its feet.
                c.Center = new Vector3(0f, 0.5f, 0f);
                c.Radius = 0.3f;
                c.Height = 1f;
            });
        o.AddComponent<Selectable>();
        // The random suffix keeps creatures of the same name apart, since they are looked up by
        // uid. It also draws from the shared Rng sequence.
        o.AddComponent<UniqueID>(u => u.unique_id = name + "_" + Rng.Range(0, 1_000_000));
        o.AddComponent<Destructible>(d =>
        {
            d.hp = 50;
            d.hit_range = 1f;
            d.attack_group = AttackGroup.Enemy;
            // Runs after the defaults above, so a caller can override any of them.
            life?.Invoke(d);
        });
        // Added after the body, collider, uid and destructible, so they are already on the object
        // when the character arrives.
        var c = o.AddComponent<Character>(init);
        if (wild != null) o.AddComponent<AnimalWild>(wild);
        return c;
    }
}

/// <summary>A headless game over a flat floor with the manager running; no player unless one is added.</summary>
internal sealed class CreatureScene : IDisposable
{
    public HeadlessHost Host { get; }
    public TheGame Game { get; }

    public CreatureScene(float floorSize = 100f)
    {
        Host = GameHost.Create("player");
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        Game = GameHost.StartGame(new PlayerData("creatures"));
        PlayerScene.Floor(Vector3.Zero, new Vector3(floorSize, 1f, floorSize));
        GameHost.StepUntilSpawned(Host, Game);
    }

    /// <summary>
    /// Rounds to whole frames at 60 per second: 0.5 s is 30 frames, and less than half a frame
    /// steps none.
    /// </summary>
    public void Seconds(float s) => Host.Step((int)MathF.Round(s * 60f));

    public void Dispose() => Host.Dispose();
}
