using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Packages;

namespace QuenmoorEngine;

/// <summary>
/// An object the player places. While it is a preview being placed, its interaction and damage are off and it
/// counts as not built; finishing lets the object save itself through <see cref="onBuild"/>, then hands its uid
/// to the building placer, which places the finished part.
/// </summary>
public sealed class Buildable : SavedBehaviour, IPlacementSnap
{
    [DesignerField] public BuildableType type = BuildableType.Default;
    [DesignerField] public float build_distance = 2f;
    [DesignerField] public float grid_size = 1f;
    /// <summary>Key of the clip the player's crafting plays when building completes.</summary>
    [DesignerField] public AudioClip? build_audio;
    [DesignerField] public Template? build_fx;

    public event Action? onBuild;

    private Selectable? selectable;
    private Destructible? destruct;
    public PlayerCharacter? building_character;
    public bool building_mode;
    public float manual_rotate;

    protected override void OnCreate()
    {
        selectable = GetComponent<Selectable>();
        destruct = GetComponent<Destructible>();
    }

    public void StartBuild(PlayerCharacter? character)
    {
        building_character = character;
        building_mode = true;
        if (selectable != null) selectable.Enabled = false;
        if (destruct != null) destruct.Enabled = false;
    }

    public void FinishBuild()
    {
        // Only a build that was in building mode goes through the placer: objects made and finished at once
        // (loot, regrowth, items built in place) must not place the player's preview under their uid.
        bool viaPlacer = building_mode && building_character != null;
        building_character = null;
        building_mode = false;
        if (selectable != null) selectable.Enabled = true;
        if (destruct != null) destruct.Enabled = true;
        build_fx?.Instantiate(Transform.Position, Quat.Identity);
        // the listeners make the saved record and give this object its uid, which the placed part then carries
        onBuild?.Invoke();
        if (!viaPlacer) return;
        var placer = BuildPlacer.Instance;
        if (placer == null) return;
        placer.PlaceWithUid(GetUID());
        placer.ChangeMode(PlacementMode.None);
    }

    /// <summary>The placer's check when this object is its preview; an object placed without the placer can always be built.</summary>
    public bool CheckIfCanBuild()
    {
        var placer = BuildPlacer.Instance;
        if (placer?.Preview != null && placer.Preview.SceneObject == SceneObject) return placer.CheckPlacing();
        return GetComponent<BuildingPart>() == null;
    }

    public float GetBuildRange(PlayerCharacter? character) => build_distance + (character != null ? character.interact_range : 0f);

    public bool IsBuilding() => building_mode;
    public bool IsGrid() => type == BuildableType.Grid;
    public Selectable? GetSelectable() => selectable;
    public Destructible? GetDestructible() => destruct;

    public void RotateManually(float angle_y)
    {
        if (building_mode && float.IsFinite(angle_y)) manual_rotate += angle_y;
    }

    public void FindAutoPosition()
    {
        if (!IsGrid()) return;
        Transform.Position = FindGridPosition(Transform.Position);
        Transform.Rotation = FindGridRotation(Transform.Rotation);
    }

    public Vector3 FindGridPosition(Vector3 pos)
    {
        if (!(grid_size >= 0.1f)) return pos;
        return new Vector3(grid_size * MathX.RoundHalfEven(pos.X / grid_size), pos.Y, grid_size * MathX.RoundHalfEven(pos.Z / grid_size));
    }

    public Quaternion FindGridRotation(Quaternion rot)
    {
        var euler = Quat.ToEuler(rot);
        // the Euler read-back carries float noise (45 comes back as 45.00001): round it off before halving to even
        float quarters = MathF.Round(MathX.Repeat360(euler.Y) / 90f, 4);
        float yaw = 90f * MathX.RoundHalfEven(quarters);
        return Quat.Euler(MathX.Repeat360(euler.X), yaw, MathX.Repeat360(euler.Z));
    }

    /// <summary>The placer moves a grid preview onto the grid and quarter turns.</summary>
    void IPlacementSnap.SnapPlacement(ref Vector3 position, ref Quaternion rotation)
    {
        if (!IsGrid()) return;
        position = FindGridPosition(position);
        rotation = FindGridRotation(rotation);
    }
}
