/*
 * Takes the loose axe from the ground to the hero's hand on the island, by pointer input alone. A
 * click makes the hero fetch it, and a drag from the inventory bar to the hand slot equips it.
 * Each stage needs the one before, so the test waits for the item to be counted before it starts
 * the drag.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class FreshSceneInventoryTests
{
    [Fact]
    public void On_the_island_the_hero_takes_the_loose_axe_and_wears_its_model_in_the_right_hand()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        var input = (ScriptedInput)Input.Source;
        // the start menu's registry, as when the game is entered through it
        new SceneObject("TheData").AddComponent<TheData>(d => d.data = Quenmoor.Platform.Content.Assets.Get<GameData>("settings/game_data"));
        host.LoadScene(Quenmoor.Game.Tests.Core.FixtureScenes.Register(host));
        // Waits up to 1200 frames until no UI covers the middle of the view.
        Assert.True(host.StepUntil(() => !PlayerControlsMouse.Get()!.IsMouseOverUI(new Vector2(640f, 360f)), 1200));
        var player = PlayerCharacter.GetFirst()!;
        var inv = player.GetComponent<PlayerCharacterInventory>()!;
        var axe = Scenes.FindObject("Loose Axe")!.GetComponent<Item>()!;

        var screen = TheCamera.Get()!.GetCam()!.WorldToScreenPoint(axe.Transform.Position + new Vector3(0f, 0.1f, 0f));
        input.MovePointer(screen.X, screen.Y);
        // The pointer rests a frame on the axe before the button goes down.
        host.Step();
        input.PressButton(0);
        host.Step(3);
        input.ReleaseButton(0);
        Assert.True(host.StepUntil(() => inv.CountItem(axe.data) == 1, 600));
        Assert.True(PlayerData.Get()!.IsObjectRemoved("fresh_item_axe_01"));

        // the axe is dragged from the inventory bar onto the hand slot of the equipment panel
        host.Step(10);
        var bar = InventoryPanel.Get(0)!;
        // Finds the slot by item id, so the test does not depend on where the axe landed; First
        // throws if it is missing.
        int islot = inv.InventoryData.items.First(e => e.Value.item_id == "axe").Key;
        var from = Quenmoor.Platform.UI.RectTransform.Of(bar.GetSlotByIndex(islot)!.SceneObject).ScreenRect.Center;
        var hand = EquipPanel.Get(0)!.slots.OfType<EquipSlotUI>().First(s => s.equip_slot == EquipSlot.Hand);
        var to = Quenmoor.Platform.UI.RectTransform.Of(hand.SceneObject).ScreenRect.Center;
        input.MovePointer(from);
        host.Step();
        input.PressButton(0);
        host.Step();
        // Eight equal moves with a frame each, so the game sees a drag and not a jump: i = 4 is
        // halfway, i = 8 exactly on the hand slot.
        for (int i = 1; i <= 8; i++)
        {
            input.MovePointer(Vector2.Lerp(from, to, i / 8f));
            host.Step();
        }
        input.ReleaseButton(0);
        host.Step(2);

        var model = inv.GetEquippedWeaponMesh()!;
        Assert.Equal("axe", model.data!.id);
        Assert.Equal("Attach Hand R", model.target!.SceneObject.Name);
        Assert.True(Vector3.Distance(model.Transform.Position, model.target.Transform.Position) < 1e-3f);
        Assert.Same(TheAudio.Get()!.GetChannel("item")!.clip, axe.take_audio);
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}
