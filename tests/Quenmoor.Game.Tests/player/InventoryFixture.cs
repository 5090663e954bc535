/*
 * Builds a world with one player for inventory and equipment tests. The constructor creates the
 * host, the registry and, if asked, a new save, then loads a scene whose callback adds the game
 * manager and calls Build. Build fills in the player, its model and its inventory, and one frame
 * runs before the test takes over. Tests change the data through Main and Equip and call Frames so
 * that the game catches up.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

/// <summary>
/// A headless scene over tests/fixtures/inventory: the data registry, a live save, a game manager and one player
/// with an inventory and attach points (right and left hand, head, back).
/// </summary>
internal sealed class InventoryFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public PlayerCharacter Player { get; private set; } = null!;
    public PlayerCharacterInventory Inv { get; private set; } = null!;
    public SceneObject Model { get; private set; } = null!;

    public InventoryFixture(Action<PlayerCharacterInventory>? init = null, bool fresh_save = true)
    {
        Host = GameHost.Create("inventory");
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        // With fresh_save false the fixture starts no new game of its own.
        if (fresh_save) PlayerData.NewGame("invtest");
        Scenes.Register("Island", () =>
        {
            new SceneObject("TheGame").AddComponent<TheGame>();
            Build(init);
        });
        Host.LoadScene("Island");
        Host.Step();
    }

    private void Build(Action<PlayerCharacterInventory>? init)
    {
        var obj = new SceneObject("Player");
        // Has to exist before the first Attach call, which parents its point to it. The points in
        // turn are in place before the inventory component is added.
        Model = new SceneObject("Model");
        Model.Transform.SetParent(obj.Transform, false);
        Attach("RightHand", EquipSlot.Hand, EquipSide.Right, new Vector3(0.4f, 1f, 0f));
        Attach("LeftHand", EquipSlot.Hand, EquipSide.Left, new Vector3(-0.4f, 1f, 0f));
        Attach("Head", EquipSlot.Head, EquipSide.Default, new Vector3(0f, 1.8f, 0f));
        Attach("Back", EquipSlot.Backpack, EquipSide.Default, new Vector3(0f, 1.2f, -0.3f));
        Attach("Ring", EquipSlot.Accessory, EquipSide.Default, new Vector3(0.4f, 0.9f, 0f));
        Player = obj.AddComponent<PlayerCharacter>();
        obj.AddComponent<PlayerCharacterAttribute>(a => a.attributes = new[]
        {
            Assets.Get<AttributeData>("attributes/health"),
            Assets.Get<AttributeData>("attributes/hunger"),
        });
        Inv = obj.AddComponent<PlayerCharacterInventory>(i =>
        {
            i.inventory_size = 4;
            // Runs after the size is set, so a test can replace the four slots with its own
            // number.
            init?.Invoke(i);
        });
    }

    /// <summary>
    /// The position is relative to the model, so the point moves with the player. Tests can call
    /// this later to add points for other slots; scale multiplies the start scale of the model worn
    /// there.
    /// </summary>
    public EquipAttach Attach(string name, EquipSlot slot, EquipSide side, Vector3 pos, float scale = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Model.Transform, false);
        o.Transform.LocalPosition = pos;
        return o.AddComponent<EquipAttach>(a =>
        {
            a.slot = slot;
            a.side = side;
            a.scale = scale;
        });
    }

    public static ItemData Def(string id) => ItemData.Get(id)!;
    public InventoryData Main => Inv.InventoryData;
    public InventoryData Equip => Inv.EquipData;

    /// <summary>Fills the main inventory's free slots with single axes, which never stack.</summary>
    public void FillMain()
    {
        while (Main.HasEmptySlot()) Main.AddItemAt("axe", Main.GetFirstEmptySlot(), 1, 50f, UniqueID.GenerateUniqueID(11, 17));
    }

    public InventoryData WearBag(string id = "bag", string uid = "bag1")
    {
        // Goes straight into the equipment data, past the main inventory. The id must be that of
        // an item that gives the player a bag, as the result is returned as non-null.
        Equip.EquipItem(EquipSlot.Backpack, id, 0f, uid);
        return Inv.BagData!;
    }

    public void Frames(int n = 1) => Host.Step(n);
    /// <summary>
    /// Seconds(1.5f) steps 90 frames.
    /// </summary>
    public void Seconds(float s) => Host.Step((int)MathF.Round(s * 60f));

    public void Dispose() => Host.Dispose();
}
