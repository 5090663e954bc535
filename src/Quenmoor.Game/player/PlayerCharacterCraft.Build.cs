/*
 * Carries a build from preview to finished object. The three build mode methods make a preview for
 * a construction, plant or creature and pass it to EnterBuildMode, which stores it with its data,
 * callback and cost flag in shared fields. Build then walks the player there or calls
 * StartCraftBuilding, which starts the craft, and CompleteBuilding pays and finishes.
 * CancelBuilding drops the preview and clears the same fields; clicked_build tells whether the
 * build has been asked for.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Packages;

namespace QuenmoorEngine;

public sealed partial class PlayerCharacterCraft
{
    public void CraftConstructionBuildMode(ConstructionData? data, bool pay_craft_cost, Action<Buildable>? callback)
    {
        // The cost is checked before anything is cancelled, so a refused request leaves a running
        // craft alone.
        if (data == null || (pay_craft_cost && !CanCraft(data, false))) return;
        CancelCrafting();
        var preview = SelectPreview(data.construction_prefab, data.id);
        var construction = preview?.GetComponent<Construction>();
        if (construction != null)
        {
            construction.was_spawned = true;
            construction.data = data;
        }
        EnterBuildMode(preview, data, pay_craft_cost, callback);
    }

    public void CraftPlantBuildMode(PlantData? data, int stage, bool pay_craft_cost, Action<Buildable>? callback)
    {
        if (data == null || (pay_craft_cost && !CanCraft(data, false))) return;
        CancelCrafting();
        var preview = SelectPreview(data.GetStagePrefab(stage), data.id);
        var plant = preview?.GetComponent<Plant>();
        if (plant != null)
        {
            plant.was_spawned = true;
            plant.data = data;
            // Only a stage with a prefab is stored: with three prefabs, 0 to 2. Any other value
            // leaves the preview's own stage.
            if (stage >= 0 && stage < (data.growth_stage_prefabs?.Length ?? 0)) plant.growth_stage = stage;
        }
        EnterBuildMode(preview, data, pay_craft_cost, callback);
    }

    /// <summary>A creature is not placed through the placer: it stands in front of the player while being placed.</summary>
    public void CraftCharacterBuildMode(CharacterData? data, bool pay_craft_cost, Action<Buildable>? callback)
    {
        if (data == null || (pay_craft_cost && !CanCraft(data, false))) return;
        CancelCrafting();
        // The creature does not come from the placer, so CancelBuilding has to destroy it itself.
        var creature = Character.CreateBuildMode(data, InFront(1f));
        if (creature == null) return;
        EnterBuildMode(creature.SceneObject, data, pay_craft_cost, callback);
    }

    /// <summary>The placer's preview of the template; none, with one warning, when it cannot make one.</summary>
    private static SceneObject? SelectPreview(Template? prefab, string id)
    {
        if (prefab == null)
        {
            Log.Warning("Build mode: " + id + " has no template");
            return null;
        }
        var placer = BuildPlacer.GetOrCreate();
        placer.ChangeMode(PlacementMode.Placement);
        if (!placer.SelectPart(prefab))
        {
            // Leaves placement mode again, so the placer is not kept active without a preview.
            placer.ChangeMode(PlacementMode.None);
            return null;
        }
        placer.follow_pointer = true;
        return placer.Preview!.SceneObject;
    }

    /// <summary>
    /// Takes over the preview. If it is null or has no Buildable, the build fields stay as they
    /// were and a preview without one is destroyed here, since nothing else would hold it.
    /// </summary>
    private void EnterBuildMode(SceneObject? preview, CraftData data, bool pay, Action<Buildable>? callback)
    {
        var buildable = preview?.GetComponent<Buildable>();
        if (preview == null || buildable == null)
        {
            if (preview != null)
            {
                Log.Warning("Build mode: the template of " + data.id + " has no Buildable");
                BuildPlacer.Instance?.ChangeMode(PlacementMode.None);
                Destroy(preview);
            }
            return;
        }
        current_buildable = buildable;
        buildable.StartBuild(character);
        build_callback = callback;
        build_pay_cost = pay;
        clicked_build = false;
        current_build_data = data;
        // CanBuild stays false until this timer has passed BuildModeDelay.
        build_timer = 0f;
    }

    /// <summary>The build button: the player walks to the preview when out of range and builds on arrival.</summary>
    public void Build()
    {
        // A second press is ignored while the player is walking to the preview or crafting.
        if (!IsBuildMode() || clicked_build) return;
        clicked_build = true;
        HoldPreview(true);
        if (IsInBuildRange()) StartCraftBuilding();
        else if (character != null) character.MoveTo(current_buildable!.Transform.Position);
    }

    public void StartCraftBuilding() => StartCraftBuilding(current_buildable != null ? current_buildable.Transform.Position : Transform.Position);

    public void StartCraftBuilding(Vector3 pos)
    {
        // A craft already running blocks a second start.
        if (current_build_data == null || !Alive(current_buildable) || current_crafting != null) return;
        if (build_pay_cost && !CanCraft(current_build_data, true)) return;
        if (current_buildable!.CheckIfCanBuild())
        {
            // Set here as well, because this method can be called without Build; CancelBuilding
            // relies on it to recognise a build's craft.
            clicked_build = true;
            HoldPreview(true);
            StartCrafting(current_build_data);
        }
        else
        {
            Log.Warning("Cannot build " + current_build_data.id + " here");
            // The preview follows the pointer again and Build accepts a new press, so the player
            // can choose another spot.
            clicked_build = false;
            HoldPreview(false);
        }
    }

    public void CompleteBuilding() => CompleteBuilding(current_buildable != null ? current_buildable.Transform.Position : Transform.Position);

    public void CompleteBuilding(Vector3 pos)
    {
        var data = current_build_data;
        var buildable = current_buildable;
        if (data == null || !Alive(buildable)) return;
        // Cost and place are tested again because the inventory or the surroundings may have
        // changed during the craft.
        if ((build_pay_cost && !CanCraft(data, true)) || !buildable!.CheckIfCanBuild())
        {
            // the preview stays in build mode; the build may be asked for again
            clicked_build = false;
            HoldPreview(false);
            return;
        }

        // Paid only after both tests have passed, so a build that is turned down costs nothing.
        if (build_pay_cost) PayCraftingCost(data);
        buildable!.FinishBuild();
        SaveData?.AddCraftCount(data.id);
        character?.Attributes?.GainXP(data.craft_xp_type, data.craft_xp);

        // The callback is copied and the build state cleared before listeners run, so one that
        // enters build mode again does not have its new state wiped afterwards.
        var callback = build_callback;
        current_buildable = null;
        current_build_data = null;
        build_callback = null;
        clicked_build = false;
        HoldPreview(false);

        character?.StopAutoMove();
        TheAudio.SFX("craft", buildable.build_audio, CraftSoundVolume);
        onBuild?.Invoke(buildable);
        callback?.Invoke(buildable);
        character?.TriggerAction(1f);
    }

    /// <summary>Also forgets a build's running craft, so a cancelled build is never finished and paid later.</summary>
    public void CancelBuilding()
    {
        // Only a craft that belongs to a build is dropped; with clicked_build false, another
        // running craft is left alone.
        if (clicked_build && current_crafting != null)
        {
            current_crafting = null;
            DestroyProgress();
        }
        if (current_buildable == null) return;
        var preview = current_buildable;
        var placer = BuildPlacer.Instance;
        // Worked out before the mode changes, while the placer still holds its preview. The
        // placer's own preview is left to it; anything else, such as a creature, is destroyed
        // below.
        bool isPlacerPreview = placer?.Preview != null && Alive(preview) && placer.Preview.SceneObject == preview.SceneObject;
        placer?.ChangeMode(PlacementMode.None);
        // a plain engine destroy: the selectable's destroy would delete saved records
        if (!isPlacerPreview && Alive(preview)) Destroy(preview.SceneObject);
        build_callback = null;
        current_buildable = null;
        current_build_data = null;
        clicked_build = false;
        // Lets the placer follow the pointer again for the next preview.
        HoldPreview(false);
    }

    /// <summary>Once the build is asked for, the preview stays where it was asked for while the player walks there.</summary>
    private static void HoldPreview(bool hold)
    {
        var placer = BuildPlacer.Instance;
        if (placer != null) placer.follow_pointer = !hold;
    }

    public bool CanBuild() => IsBuildMode() && build_timer > BuildModeDelay;
    /// <summary>
    /// False once the buildable has been destroyed or is no longer being built, even if the field
    /// still refers to it.
    /// </summary>
    public bool IsBuildMode() => Alive(current_buildable) && current_buildable!.IsBuilding();

    public bool IsInBuildRange()
    {
        if (!Alive(current_buildable) || character == null) return false;
        // The range comes from the buildable, and a preview exactly at the limit is out of range.
        return Vector3.Distance(character.GetInteractCenter(), current_buildable!.Transform.Position) < current_buildable.GetBuildRange(character);
    }

    public bool ClickedBuild() => clicked_build;
    /// <summary>
    /// Gives null for a destroyed buildable, so callers never receive a dead reference.
    /// </summary>
    public Buildable? GetCurrentBuildable() => Alive(current_buildable) ? current_buildable : null;
}
