/*
 * Covers two pieces of building UI that follow the placer: the build, cancel and rotate overlay,
 * and the carousel that picks a part. The overlay tests use the nested Menu, which wires a
 * BuildMenu to three bare buttons, next to a CraftFixture that supplies the player, the recipes
 * and the placer. The carousel tests create their own component and drive it with keys. The
 * overlay reacts to a mode change on the following frame, so tests step the host before they check
 * whether it is shown.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

/// <summary>The build overlay over the placer, and the carousel a scene may add.</summary>
public sealed class BuildMenuTests
{
    private sealed class Menu
    {
        public readonly BuildMenu Build;
        public readonly CanvasGroup Group;
        public readonly Button BuildBtn, CancelBtn, RotateBtn;

        public Menu()
        {
            var obj = new SceneObject("Build Menu");
            Group = obj.AddComponent<CanvasGroup>();
            BuildBtn = Child(obj, "Build");
            CancelBtn = Child(obj, "Cancel");
            RotateBtn = Child(obj, "Rotate");
            Build = obj.AddComponent<BuildMenu>(m =>
            {
                m.buildBtn = BuildBtn;
                m.cancelBtn = CancelBtn;
                m.rotateBtn = RotateBtn;
            });
        }

        private static Button Child(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            return o.AddComponent<Button>();
        }

        /// <summary>
        /// Shown and Hidden are not opposites: a half-faded group, or one whose flags disagree with
        /// its alpha, is neither. A test that asserts one of them therefore checks the whole state.
        /// </summary>
        public bool Shown => Build.IsVisible() && Group.alpha == 1f && Group.interactable && Group.blocksRaycasts;
        public bool Hidden => !Build.IsVisible() && Group.alpha == 0f && !Group.interactable && !Group.blocksRaycasts;
    }

    /// <summary>
    /// The fixture comes first because it creates the host in which the menu lives. The single step
    /// lets the menu start up. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (CraftFixture F, Menu M) Scene()
    {
        var f = new CraftFixture();
        var m = new Menu();
        f.Host.Step();
        return (f, m);
    }

    [Fact]
    public void The_menu_shows_one_frame_after_placing_starts_and_hides_one_frame_after_it_ends()
    {
        var (f, m) = Scene();
        using var _ = f;
        Assert.True(m.Hidden);
        f.Give("wood", 3);
        f.Craft.StartCraftingOrBuilding(CraftFixture.Recipe("hut"));
        // Still hidden in the frame in which placing began; the change is applied on the next
        // step.
        Assert.True(m.Hidden);
        f.Host.Step();
        Assert.True(m.Shown);

        // in and out of placing in one frame: shown on the next frame, then hidden, in that order
        f.Placer.ChangeMode(PlacementMode.None);
        f.Placer.ChangeMode(PlacementMode.Placement);
        f.Placer.ChangeMode(PlacementMode.None);
        f.Host.Step();
        Assert.True(m.Hidden);

        // the other modes are not the menu's business
        f.Placer.ChangeMode(PlacementMode.Placement);
        f.Host.Step();
        // Switching to Edit must neither hide the menu nor count as the end of placing.
        f.Placer.ChangeMode(PlacementMode.Edit);
        f.Host.Step();
        Assert.True(m.Shown);
    }

    [Fact]
    public void Build_cancel_and_rotate_do_what_they_say()
    {
        var (f, m) = Scene();
        using var _ = f;
        f.Give("wood", 4);
        f.Craft.StartCraftingOrBuilding(CraftFixture.Recipe("hut"));
        // The preview needs a valid place to stand before the build button can start the work.
        f.Aim(1.5f, 0);
        f.Host.Step();

        var preview = f.Placer.Preview!;
        float yaw = Quat.ToEuler(preview.Transform.Rotation).Y;
        m.RotateBtn.Click();
        // The expected yaw is wrapped into one turn, as the measured one is: a sum of 390 would be
        // compared as 30.
        Assert.Equal(MathX.Repeat360(yaw + f.Placer.rotate_step), Quat.ToEuler(preview.Transform.Rotation).Y, 2);

        m.BuildBtn.Click();
        Assert.True(f.Craft.ClickedBuild());
        Assert.True(f.Craft.IsCrafting());
        // The click only begins the crafting, so time must pass before the construction is
        // recorded and the menu hides.
        f.Seconds(1.2f);
        Assert.Single(PlayerData.Get()!.built_constructions);
        Assert.True(m.Hidden);

        f.Craft.StartCraftingOrBuilding(CraftFixture.Recipe("hut"));
        f.Host.Step();
        Assert.True(m.Shown);
        m.CancelBtn.Click();
        Assert.False(f.Craft.IsBuildMode());
        Assert.Equal(PlacementMode.None, f.Placer.Mode);
        f.Host.Step();
        Assert.True(m.Hidden);
    }

    [Fact]
    public void The_rotate_button_shows_only_for_parts_that_turn_on_sockets()
    {
        var (f, m) = Scene();
        using var _ = f;
        f.Placer.ChangeMode(PlacementMode.Placement);
        // The hut comes again after the shed to prove that the button returns once it has been
        // hidden.
        foreach (var (template, turns) in new[] { ("world/hut", true), ("world/shed", false), ("world/hut", true) })
        {
            f.Placer.SelectPart(Assets.Get<Template>(template));
            Assert.Equal(turns, m.RotateBtn.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Steps are key presses, negative for back. From "a" one step back wraps to "c", with "b"
    /// before it and "a" after it; three steps forward come round to "a" again.
    /// </summary>
    [Theory]
    // one part fills all three slots; three wrap both ways
    [InlineData(new[] { "a" }, 0, "a", "a", "a")]
    [InlineData(new[] { "a", "b", "c" }, 0, "c", "a", "b")]
    [InlineData(new[] { "a", "b", "c" }, -1, "b", "c", "a")]
    [InlineData(new[] { "a", "b", "c" }, 3, "c", "a", "b")]
    public void The_carousel_shows_the_previous_current_and_next_parts_and_wraps(string[] names, int steps, string prev, string cur, string next)
    {
        using var f = new CraftFixture();
        var hut = Assets.Get<Template>("world/hut")!;
        // The parts share one template and differ just in name and thumbnail. Naming the texture
        // after the part lets the icon check tell them apart.
        f.Placer.Parts = names.Select(n => new BuildingPartReference { Name = n, Part = hut, Thumbnail = Sprite.Create(new Texture(4, 4, n)) }).ToArray();
        var obj = new SceneObject("Carousel");
        Image Icon(string n) => new SceneObject(n).AddComponent<Image>();
        var label = new SceneObject("Label").AddComponent<Text>();
        var menu = obj.AddComponent<HorizontalBuildingMenu>(h =>
        {
            h.m_UISelectionText = label;
            h.m_PreviousBuildingSlot.m_Icon = Icon("prev");
            h.m_CurrentBuildingSlot.m_Icon = Icon("cur");
            h.m_NextBuildingSlot.m_Icon = Icon("next");
        });
        f.Host.Step();
        f.Tap(Platform.Input.Key.B);
        Assert.Equal(PlacementMode.Placement, f.Placer.Mode);
        // The sign of steps picks the key and its size the number of taps; zero taps leave the
        // first part selected.
        for (int i = 0; i < Math.Abs(steps); i++) f.Tap(steps < 0 ? Platform.Input.Key.Q : Platform.Input.Key.E);

        Assert.Equal((prev, cur, next), (menu.m_PreviousBuildingSlot.BuildingPart!.Name, menu.m_CurrentBuildingSlot.BuildingPart!.Name,
            menu.m_NextBuildingSlot.BuildingPart!.Name));
        Assert.Equal(cur, label.text);
        Assert.Equal(cur, menu.m_CurrentBuildingSlot.Icon!.sprite!.Texture.Name);
        Assert.Equal(new Vector2(0.5f, 0.5f), menu.m_CurrentBuildingSlot.Icon.sprite.Pivot);
        Assert.NotNull(f.Placer.Preview);
    }

    [Fact]
    public void The_carousel_over_an_empty_part_list_enters_placing_and_selects_nothing()
    {
        using var f = new CraftFixture();
        // No label or icons are assigned here, so entering placing and stepping must also work
        // without them.
        new SceneObject("Carousel").AddComponent<HorizontalBuildingMenu>();
        f.Host.Step();
        f.Tap(Platform.Input.Key.B);
        f.Tap(Platform.Input.Key.E);
        Assert.Equal(PlacementMode.Placement, f.Placer.Mode);
        // With no part to select there is no preview, although the placer is in placement mode.
        Assert.Null(f.Placer.Preview);
    }
}
