/*
 * Builds a small world for crafting tests and runs it frame by frame. The constructor creates the
 * host, registers Build as the scene "Island" and loads it; Build then fills in the player, its
 * inventory and crafting, and the placer, which are null until that point. A test gives items,
 * aims the placer or taps keys, and steps the host so that the game can react.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

/// <summary>
/// A headless scene over tests/fixtures/crafting: a floor, a building placer and one player with controls,
/// an inventory of six slots and crafting.
/// </summary>
internal sealed class CraftFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public PlayerCharacter Player { get; private set; } = null!;
    public PlayerCharacterInventory Inv { get; private set; } = null!;
    public PlayerCharacterCraft Craft { get; private set; } = null!;
    public BuildPlacer Placer { get; private set; } = null!;

    public CraftFixture()
    {
        Host = GameHost.Create("crafting");
        // Read once the host exists; the cast throws if the current source is not a scripted one.
        Input = (ScriptedInput)Quenmoor.Platform.Input.Input.Source;
        // The registry and the save are made before the scene loads, so they are there when Build
        // adds its components.
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        PlayerData.NewGame("crafttest");
        Scenes.Register("Island", Build);
        Host.LoadScene("Island");
        GameHost.StepUntilSpawned(Host, TheGame.Get()!);
    }

    private void Build()
    {
        new SceneObject("TheGame").AddComponent<TheGame>();
        var ground = new SceneObject("Ground") { Layer = 9, IsStatic = true };
        // One unit thick and centred half a unit down, so its top lies at y = 0 and it reaches 40
        // units each way.
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(80, 1, 80); c.Center = new Vector3(0, -0.5f, 0); });
        Placer = new SceneObject("Placer").AddComponent<BuildPlacer>();
        var obj = new SceneObject("Player") { Layer = 8 };
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, 0.9f, 0f); c.Radius = 0.4f; c.Height = 1.8f; });
        obj.AddComponent<PlayerControls>(c => c.player_id = 0);
        Player = obj.AddComponent<PlayerCharacter>(p => p.interact_range = 0.5f);
        obj.AddComponent<PlayerCharacterAttribute>(a => a.attributes = new[] { Assets.Get<AttributeData>("attributes/health") });
        Inv = obj.AddComponent<PlayerCharacterInventory>(i => i.inventory_size = 6);
        Craft = obj.AddComponent<PlayerCharacterCraft>();
    }

    public static ItemData Item(string id) => ItemData.Get(id)!;
    public static CraftData Recipe(string id) => CraftData.Get(id)!;
    public InventoryData Main => Inv.InventoryData;

    public void Give(string id, int quantity) => Inv.GainItem(Item(id), quantity);

    /// <summary>
    /// Counts 60 frames to the second, rounded to a whole frame: Seconds(0.5f) steps 30.
    /// </summary>
    public void Seconds(float s) => Host.Step((int)MathF.Round(s * 60f));

    /// <summary>Points the placer's preview straight down at (x, z).</summary>
    public void Aim(float x, float z) => Placer.MovePreview(new Ray(new Vector3(x, 10, z), -Vector3.UnitY));

    public void Tap(Key key)
    {
        // Press and release each get their own frame; without the step between them the key would
        // be up again before the game had seen it down.
        Input.PressKey(key);
        Host.Step();
        Input.ReleaseKey(key);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
