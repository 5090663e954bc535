using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>A workbench and its kind: enables its recipe groups for players standing within its range and opens the craft menu when used.</summary>
public sealed class CraftStation : Behaviour
{
    public const float MaxSearch = 99f;

    [DesignerField] public GroupData?[] craft_groups = Array.Empty<GroupData?>();
    [DesignerField] public float range = 3f;

    private Selectable? select;
    private Buildable? buildable;

    private static readonly OrderedRegistry<CraftStation> station_list = new();

    protected override void OnCreate()
    {
        station_list.Add(this);
        select = GetComponent<Selectable>();
        buildable = GetComponent<Buildable>();
        if (select != null) select.onUse += OnUse;
    }

    protected override void OnDestroyed()
    {
        station_list.Remove(this);
        if (select != null) select.onUse -= OnUse;
    }

    public void OnUse(PlayerCharacter player)
    {
        var panel = CraftPanel.Get(player.player_id);
        if (panel != null && !panel.IsVisible()) panel.Show(false);
    }

    public bool HasCrafting() => craft_groups != null && craft_groups.Length > 0;

    private bool IsPreview() => Alive(buildable) && buildable!.IsBuilding();

    /// <summary>The nearest station not being placed whose distance is strictly below its own range.</summary>
    public static CraftStation? GetNearestInRange(Vector3 pos) =>
        station_list.Nearest(pos, MaxSearch, s => !s.IsPreview() && Vector3.Distance(s.Transform.Position, pos) < s.range);

    public static IReadOnlyList<CraftStation> GetAll() => station_list.Items;
}
