using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Input;

namespace QuenmoorEngine;

/// <summary>
/// A developer's stand-in for the crafting menu, not a game feature: with F3's view on, the build key puts the
/// first construction recipe (in menu order) that the first player can afford into build mode.
/// </summary>
public sealed class DebugBuildTool : Behaviour
{
    [DesignerField] public bool tool_on;
    [DesignerField] public Key build_key = Key.B;
    [DesignerField] public Vector2 position = new(10, 106);

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F3)) tool_on = !tool_on;
        if (!tool_on || !Input.GetKeyDown(build_key)) return;
        var craft = PlayerCharacter.GetFirst()?.Crafting;
        if (craft == null) return;
        var recipe = FirstAffordable(craft);
        if (recipe == null)
        {
            Log.Info("Debug build: no construction recipe can be afforded");
            return;
        }
        craft.StartCraftingOrBuilding(recipe);
    }

    /// <summary>The first affordable construction by the menu's sort order, then catalogue order.</summary>
    public static ConstructionData? FirstAffordable(PlayerCharacterCraft craft)
    {
        ConstructionData? best = null;
        foreach (var data in CraftData.GetAll())
        {
            if (data is not ConstructionData c || !craft.CanCraft(c, false)) continue;
            if (best == null || c.craft_sort_order < best.craft_sort_order) best = c;
        }
        return best;
    }

    protected override void OnImmediateGui(Gui gui)
    {
        if (!tool_on) return;
        var craft = PlayerCharacter.GetFirst()?.Crafting;
        string text = craft == null ? "Debug build: no player crafting"
            : craft.IsBuildMode() ? "Build mode: click to build, R turns, Esc cancels" + (craft.ClickedBuild() ? $" (building {craft.GetCraftProgress():P0})" : "")
            : $"Debug build ({build_key}): " + (FirstAffordable(craft)?.title ?? "nothing affordable");
        gui.DrawLabel(position, text, 18, Color.White);
    }
}
