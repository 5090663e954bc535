/*
 * Tests the menu that offers an item's actions when its slot is right-clicked or double-clicked.
 * The nested Menu adds a hand-built selector with two buttons to the canvas of ItemPanels, and
 * turns gestures into pointer moves, button presses and frame steps. The tests fill the inventory
 * data, refresh the panels, open the menu with a gesture, and then check which buttons are active
 * and what the inventory holds after a click.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

/// <summary>The item action menu over the item panels, opened and used by the pointer.</summary>
public sealed class ActionMenuTests
{
    private sealed class Menu : IDisposable
    {
        public readonly ItemPanels P;
        public readonly ActionSelectorUI Selector;

        public Menu()
        {
            P = new ItemPanels();
            var o = new SceneObject("Action Selector UI");
            o.Transform.SetParent(P.Canvas.Transform, false);
            RectTransform.Of(o).Set(Vector2.Zero, Vector2.Zero, new Vector2(640, 500), new Vector2(150, 100));
            o.AddComponent<CanvasGroup>();
            var buttons = new List<UISlot>();
            // Two buttons are needed because an item may list two actions. They sit at y 75 and 75
            // - 45 = 30.
            for (int i = 0; i < 2; i++)
            {
                var b = UiScene.Child(o, "Button " + i, new Vector2(75, 75 - 45 * i), new Vector2(140, 40));
                b.AddComponent<Image>();
                b.AddComponent<Button>();
                // The caption lies over its button, so it is kept out of raycasts to let the
                // pointer reach the button.
                var caption = UiScene.Child(b, "Caption", new Vector2(70, 20), new Vector2(140, 40)).AddComponent<Text>(t => t.raycastTarget = false);
                buttons.Add(b.AddComponent<ActionSelectorButton>(s => s.title = caption));
            }
            Selector = o.AddComponent<ActionSelectorUI>(s => s.slots = buttons.ToArray());
            P.F.Frames(2);
        }

        /// <summary>
        /// Inactive buttons are left out, so the list holds just the actions offered for the
        /// current item, in slot order.
        /// </summary>
        public List<string> Titles() => Selector.slots.OfType<ActionSelectorButton>().Where(b => b.active).Select(b => b.title!.text).ToList();

        /// <summary>
        /// Button 1 is the right button. The 20 frames at the end give the menu time to finish
        /// opening or closing before a test looks at it.
        /// </summary>
        public void RightClick(UISlot slot)
        {
            P.Input.MovePointer(P.PointOf(slot));
            P.F.Frames();
            P.Input.PressButton(1);
            P.F.Frames();
            P.Input.ReleaseButton(1);
            P.F.Frames(20);
        }

        /// <summary>
        /// The second press follows the first by 1 + 3 = 4 frames, close enough together to count
        /// as a double click.
        /// </summary>
        public void DoubleClick(UISlot slot)
        {
            P.Input.MovePointer(P.PointOf(slot));
            P.F.Frames();
            for (int i = 0; i < 2; i++)
            {
                P.Input.PressButton();
                P.F.Frames();
                P.Input.ReleaseButton();
                P.F.Frames(3);
            }
            P.F.Frames(20);
        }

        public void Dispose() => P.Dispose();
    }

    [Theory]
    // what, where it lies, the gesture, then the button, the main bar and the hand afterwards
    [InlineData("stew x3", "main", "right", "Eat", "0:stewx2", "")]
    [InlineData("stew x1", "main", "double", "Eat", "", "")]
    [InlineData("hatchet", "main", "right", "Equip", "", "hatchet")]
    [InlineData("hatchet", "hand", "double", "Equip", "0:hatchetx1", "")]
    public void A_right_click_or_double_click_opens_the_items_actions_and_a_button_runs_one(string what, string where, string gesture, string button, string main, string hand)
    {
        using var m = new Menu();
        // "stew x3" splits into "stew" and "3", while "hatchet" has no separator, stays whole and
        // gets quantity 1.
        var parts = what.Split(" x");
        int qty = parts.Length > 1 ? int.Parse(parts[1]) : 1;
        UISlot slot;
        if (where == "hand")
        {
            m.P.F.Inv.EquipData.EquipItem(EquipSlot.Hand, parts[0], 100f, "u1");
            slot = m.P.E(EquipSlot.Hand);
        }
        else
        {
            ItemPanels.Put(m.P.MainInv, 0, parts[0], qty, 100f, "u1");
            slot = m.P.M(0);
        }
        // The data was written directly, so the panels must be refreshed before their slots can
        // show the item.
        m.P.Refresh();
        if (gesture == "right") m.RightClick(slot);
        else m.DoubleClick(slot);

        Assert.True(m.Selector.IsVisible());
        Assert.Same(slot, m.Selector.GetSlot());
        // each item lists both actions: only the one that applies to it gets a button
        Assert.Equal(new[] { button }, m.Titles());
        // the menu stands over the slot it opened on
        var menu = RectTransform.Of(m.Selector.SceneObject).ScreenRect;
        var at = RectTransform.Of(slot.SceneObject).ScreenRect;
        Assert.True(menu.y >= at.YMax && MathF.Abs(menu.Center.X - at.Center.X) < 1f, $"menu {menu} over slot {at}");

        m.P.Click(m.Selector.slots[0]);
        Assert.False(m.Selector.IsVisible());
        // Running an action must also clear the slot selection in the panels, not just close the
        // menu.
        Assert.Null(ItemSlotPanel.GetSelectedSlotInAllPanels());
        Assert.Equal(main, ItemPanels.Dump(m.P.MainInv));
        // An empty hand yields null, which is turned into "" to match the data rows.
        Assert.Equal(hand, m.P.EquipInv.GetEquippedItem(EquipSlot.Hand)?.item_id ?? "");
    }

    [Fact]
    public void A_plain_click_elsewhere_or_a_right_click_in_the_world_closes_the_menu_and_runs_nothing()
    {
        using var m = new Menu();
        ItemPanels.Put(m.P.MainInv, 0, "stew", 2, 100f, "u1");
        m.P.Refresh();

        m.RightClick(m.P.M(0));
        Assert.True(m.Selector.IsVisible());
        // Slot 1 is empty, so this click closes the menu without touching another item.
        m.P.Click(m.P.M(1));
        Assert.False(m.Selector.IsVisible());

        m.RightClick(m.P.M(0));
        Assert.True(m.Selector.IsVisible());
        // A point away from the item slots, so the right click lands in the world and must not
        // open another menu.
        m.P.Input.MovePointer(new Vector2(640, 600));
        m.P.F.Frames();
        m.P.Input.PressButton(1);
        m.P.F.Frames();
        m.P.Input.ReleaseButton(1);
        m.P.F.Frames(20);
        Assert.False(m.Selector.IsVisible());
        // Both stews are still there, which shows that neither way of closing ran the Eat action.
        Assert.Equal("0:stewx2", ItemPanels.Dump(m.P.MainInv));
    }
}
