/*
 * Plays the crafting menu through scripted key presses and pointer clicks in a headless host and
 * checks what its panels show. Each test builds its own Island, which loads the fixture scene,
 * waits for the player and then gives access to the panels. From there the path runs from the
 * category bar to the recipe list to the recipe view, each opened by a click in the one before.
 * Input and panel changes take effect only as frames are stepped, so the steps between actions and
 * checks are part of each test.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI.Hud;

/// <summary>The crafting menu on the island, driven by the craft key and pointer clicks on its slots.</summary>
public sealed class CraftMenuTests
{
    /// <summary>
    /// Owns the headless host, so each test holds it in a using declaration and the host ends with
    /// the test.
    /// </summary>
    private sealed class Island : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ScriptedInput Input;
        public readonly PlayerCharacter Player;
        public readonly PlayerCharacterInventory Inv;

        public Island(int width = 1280, int height = 720)
        {
            Host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
            Input = (ScriptedInput)Quenmoor.Platform.Input.Input.Source;
            Screen.SetSize(width, height);
            // the start menu's registry, as when the game is entered through it
            new SceneObject("TheData").AddComponent<TheData>(d => d.data = Quenmoor.Platform.Content.Assets.Get<GameData>("settings/game_data"));
            Host.LoadScene(FixtureScenes.Register(Host));
            Host.Step();
            // The player is looked up only after the spawn has finished and a further 60 frames
            // have run, because the fields below are read once and kept for the whole test.
            GameHost.StepUntilSpawned(Host, TheGame.Get()!);
            Host.Step(60);
            Player = PlayerCharacter.GetFirst()!;
            Inv = Player.GetComponent<PlayerCharacterInventory>()!;
        }

        /// <summary>
        /// The panels are looked up again at each use, so a missing one shows up as a null
        /// reference where a test first touches it, not in the constructor.
        /// </summary>
        public CraftPanel Bar => CraftPanel.Get(0)!;
        public CraftSubPanel List => CraftSubPanel.Get(0)!;
        public CraftInfoPanel View => CraftInfoPanel.Get(0)!;

        /// <summary>
        /// Press and release each get a frame of their own. The key is therefore up again when the
        /// method returns, and the next call counts as a new press.
        /// </summary>
        public void Key(Key k)
        {
            Input.PressKey(k);
            Host.Step();
            Input.ReleaseKey(k);
            Host.Step();
        }

        /// <summary>
        /// The slot's rectangle is read at the moment of the call, so the panel must already be
        /// laid out. The pointer arrives one frame before the button goes down, and the button
        /// stays down for two frames.
        /// </summary>
        public void Click(Component slot)
        {
            Input.MovePointer(RectTransform.Of(slot.SceneObject).ScreenRect.Center);
            Host.Step();
            Input.PressButton();
            Host.Step(2);
            Input.ReleaseButton();
            Host.Step();
        }

        /// <summary>
        /// Keeps the order of the bar's slot array, which lets tests compare order as well as
        /// content. Slots that are inactive or whose object is switched off are left out.
        /// </summary>
        public List<string> Categories() => Bar.slots.OfType<CategorySlot>()
            .Where(s => s.active && s.SceneObject.ActiveSelf).Select(s => s.group!.group_id).ToList();

        /// <summary>
        /// Throws when no active slot has the group, so a missing category fails here and not at
        /// the click.
        /// </summary>
        public CategorySlot Category(string id) => Bar.slots.OfType<CategorySlot>().First(s => s.active && s.group?.group_id == id);

        /// <summary>
        /// Finds only recipes in the list now showing, so the category that holds the recipe must
        /// be opened first.
        /// </summary>
        public ItemSlot Recipe(string id) => List.slots.OfType<ItemSlot>().First(s => s.active && s.GetCraftable()?.id == id);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_craft_key_opens_the_players_categories_and_a_second_click_on_the_open_one_closes_its_list()
    {
        using var s = new Island();
        Assert.False(s.Bar.IsVisible());
        s.Key(Quenmoor.Platform.Input.Key.C);
        s.Host.Step(10);
        Assert.True(s.Bar.IsVisible());
        Assert.Equal(new[] { "tools", "weapons", "equipment", "constructions", "food", "farming" }, s.Categories());

        s.Click(s.Category("tools"));
        Assert.True(s.List.IsVisible());
        Assert.Equal("Tools", s.List.title!.text);
        var shown = s.List.slots.OfType<ItemSlot>().Where(x => x.active).Select(x => x.GetCraftable()!).ToList();
        Assert.NotEmpty(shown);
        // The list must run by craft_sort_order and then by title in ordinal order. The sort is
        // stable, so recipes equal in both keep the order shown and cannot fail the check.
        Assert.Equal(shown.OrderBy(c => c.craft_sort_order).ThenBy(c => c.title, StringComparer.Ordinal).ToList(), shown);

        s.Host.Step(30); // past the double-click window
        // Clicking the open category must hide the list and also forget its category, while the
        // bar itself stays until the craft key is pressed again.
        s.Click(s.Category("tools"));
        Assert.False(s.List.IsVisible());
        Assert.Null(s.List.GetCurrentCategory());

        s.Key(Quenmoor.Platform.Input.Key.C);
        Assert.False(s.Bar.IsVisible());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)] // 1920x1080 lays out as 1280x720
    public void Every_recipe_of_every_category_shows_whole_on_screen_and_opens_its_view_when_clicked(int width, int height)
    {
        using var s = new Island(width, height);
        s.Key(Quenmoor.Platform.Input.Key.C);
        s.Host.Step(10);
        var screen = new Rect(0, 0, width, height);
        foreach (var id in s.Categories())
        {
            // The slot is fetched before the click so that its group can be compared by reference
            // with the one the list reports. From the second pass on, the click has to replace a
            // list that is already open.
            var category = s.Category(id);
            s.Click(category);
            s.Host.Step(20);
            Assert.Same(category.group, s.List.GetCurrentCategory());
            // The game data is the measure here. Comparing counts catches a list with too few
            // slots, which the search for single recipes would report less clearly.
            var recipes = CraftData.GetAllCraftableInGroup(s.Player, category.group);
            var shown = s.List.slots.OfType<ItemSlot>().Where(x => x.active).ToList();
            Assert.True(recipes.Count == shown.Count, $"{id}: {recipes.Count} recipes, {shown.Count} shown");
            foreach (var recipe in recipes)
            {
                var slot = s.Recipe(recipe.id);
                var rect = RectTransform.Of(slot.SceneObject).ScreenRect;
                // The rectangle lies whole on screen when both its minimum and maximum corners do.
                Assert.True(screen.Contains(rect.Min) && screen.Contains(rect.Max), $"{id}/{recipe.id} at {rect} is off a {width}x{height} screen");
                s.Click(slot);
                s.Host.Step(20); // the next click on this slot must not be a double click
                Assert.True(s.View.GetData() == recipe, $"{id}/{recipe.id}: the click opened {s.View.GetData()?.id ?? "nothing"}");
            }
        }
    }

    [Fact]
    public void The_recipe_view_marks_missing_costs_red_and_offers_the_craft_button_exactly_when_the_player_can_craft()
    {
        using var s = new Island();
        var axe = ItemData.Get("axe")!;
        // Uses up whatever the player already carries of the axe's cost items, so that both cost
        // lines start out unmet.
        foreach (var (item, _) in axe.GetCraftCost().craft_items) s.Inv.UseItem(item, s.Inv.CountItem(item));
        s.Key(Quenmoor.Platform.Input.Key.C);
        s.Host.Step(10);
        s.Click(s.Category("tools"));
        s.Host.Step(30);
        s.Click(s.Recipe("axe"));
        var view = s.View;
        Assert.True(view.IsVisible());
        Assert.Same(axe, view.GetData());
        Assert.Equal("Axe", view.title!.text);

        var lines = view.craft_slots.Where(x => x.active).ToList();
        Assert.Equal(new[] { "wood", "flint" }, lines.Select(l => l.GetCraftable()!.id));
        Assert.Equal(new[] { 2, 1 }, lines.Select(l => l.GetQuantity()));
        // An enabled filter marks a cost the player cannot pay. With both items at zero, both
        // lines have it and the craft button is hidden.
        Assert.All(lines, l => Assert.True(l.filter!.Enabled));
        Assert.False(view.craft_btn!.SceneObject.ActiveSelf);

        // Two wood pay the first line in full and leave the flint line unmet, so one filter goes
        // while the button stays hidden. The 40 frames give the open view time to refresh.
        s.Inv.GainItem(ItemData.Get("wood")!, 2);
        s.Host.Step(40);
        Assert.False(lines[0].filter!.Enabled);
        Assert.True(lines[1].filter!.Enabled);
        Assert.False(view.craft_btn.SceneObject.ActiveSelf);

        s.Inv.GainItem(ItemData.Get("flint")!, 1);
        s.Host.Step(40);
        Assert.False(lines[1].filter!.Enabled);
        Assert.True(view.craft_btn.SceneObject.ActiveSelf);

        // Crafting closes the view but leaves the category bar open. The axe does not have to
        // appear at once: up to 300 frames are allowed, and then the 2 wood and 1 flint gained
        // above must be gone.
        s.Click(view.craft_btn);
        Assert.False(view.IsVisible());
        Assert.True(s.Bar.IsVisible());
        Assert.True(s.Host.StepUntil(() => s.Inv.CountItem(axe) == 1, 60 * 5));
        Assert.Equal(0, s.Inv.CountItem(ItemData.Get("wood")!));
        Assert.Equal(0, s.Inv.CountItem(ItemData.Get("flint")!));
    }

    [Fact]
    public void At_a_workbench_the_categories_are_its_groups_and_the_open_list_closes()
    {
        using var s = new Island();
        s.Key(Quenmoor.Platform.Input.Key.C);
        s.Host.Step(10);
        s.Click(s.Category("food"));
        Assert.True(s.List.IsVisible());

        // The bench stands 1.5 units from the player, near enough for its groups to replace the
        // player's own. The open food list is not among them, so it has to close.
        var bench = Construction.Create(ConstructionData.Get("workbench")!, s.Player.Transform.Position + new Vector3(1.5f, 0f, 0f));
        Assert.NotNull(bench);
        s.Host.Step(10);
        Assert.Equal(new[] { "tools", "weapons", "equipment", "constructions" }, s.Categories());
        Assert.False(s.List.IsVisible());

        // With the bench gone the player's own categories return. Farming serves as the sign
        // because the bench does not offer it.
        EngineObject.Destroy(bench!.SceneObject);
        s.Host.Step(10);
        Assert.Contains("farming", s.Categories());
    }

    [Fact]
    public void CancelSelection_clears_the_menus_before_its_event_and_the_event_ends_build_mode()
    {
        using var s = new Island();
        var ui = PlayerUI.Get(0)!;
        var craft = s.Player.Crafting!;
        s.Key(Quenmoor.Platform.Input.Key.C);
        s.Host.Step(10);
        s.Click(s.Category("tools"));
        s.Click(s.Recipe("axe"));
        // The tools category is first in the bar, so its selected index is 0. This proves there is
        // a selection to clear before the cancel is tested.
        Assert.Equal(0, s.Bar.GetSelected());

        s.Inv.GainItem(ItemData.Get("wood")!, 3);
        s.Inv.GainItem(ItemData.Get("stone")!, 2);
        craft.StartCraftingOrBuilding(ConstructionData.Get("campfire"));
        Assert.True(craft.IsBuildMode());
        Assert.True(ui.IsBuildMode());

        // listeners after the crafting component's own see the menus cleared and build mode already ended
        var seen = new List<string>();
        // The text is built while the event runs, so it records the state the listener sees and
        // not the state after the call. An index of -1 means that nothing is selected.
        ui.onCancelSelection += () => seen.Add($"bar {s.Bar.GetSelected()} view {s.View.GetData()?.id ?? "none"} build {craft.IsBuildMode()}");
        ui.CancelSelection();
        Assert.Equal(new[] { "bar -1 view none build False" }, seen);
        Assert.False(craft.IsBuildMode());
    }
}
