using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// An object the player places. While it is a preview being placed, its interaction and damage are off and it
/// counts as not built; finishing lets the object save itself through <see cref="onBuild"/>.
/// </summary>
public sealed class Buildable : SavedBehaviour
{
    [DesignerField] public BuildableType type = BuildableType.Default;
    [DesignerField] public float build_distance = 2f;
    [DesignerField] public float grid_size = 1f;
    /// <summary>Key of the clip the player's crafting plays when building completes.</summary>
    [DesignerField] public string? build_audio;
    [DesignerField] public Template? build_fx;

    public event Action? onBuild;

    private Selectable? selectable;
    private Destructible? destruct;
    public PlayerCharacter? building_character;
    public bool building_mode;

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
        // only the player's own build goes through the placer; objects made at once never touch its preview
        bool viaPlacer = building_character != null;
        building_character = null;
        building_mode = false;
        if (selectable != null) selectable.Enabled = true;
        if (destruct != null) destruct.Enabled = true;
        build_fx?.Instantiate(Transform.Position, Quat.Identity);
        onBuild?.Invoke();
        if (viaPlacer)
        {
            // The building-placement package places the previewed part under GetUID() and leaves placing mode here.
        }
    }

    public bool IsBuilding() => building_mode;
    public bool IsGrid() => type == BuildableType.Grid;
    public Selectable? GetSelectable() => selectable;
    public Destructible? GetDestructible() => destruct;
}
