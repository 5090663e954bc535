using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>The global settings. Read-only after load, except the in-memory new-game flag.</summary>
public sealed class GameData : DataAsset
{
    [DesignerField] public float game_time_mult = 24f;
    [DesignerField] public Color highlight_color = new(0f, 1f, 1f, 1f);
    [DesignerField] public float day_light_dir_intensity = 1f;
    [DesignerField] public float day_light_ambient_intensity = 1f;
    [DesignerField] public float night_light_dir_intensity = 0.2f;
    [DesignerField] public float night_light_ambient_intensity = 0.5f;
    [DesignerField] public bool rotate_shadows = true;
    [DesignerField] public float optim_refresh_rate = 0.5f;
    [DesignerField] public float optim_distance_multiplier = 1f;
    [DesignerField] public float optim_facing_offset = 10f;
    [DesignerField] public bool optim_turn_off_objects = false;
    [DesignerField] public int heroIndex = 0;
    /// <summary>Set by the start menu and by load / new game; tells the next game scene to start fresh. Never saved.</summary>
    public bool isNew = false;

    public static GameData? Get() => TheData.Get()?.data;
}
