using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// A keyboard carousel over the placer's part list: previous, current and next part with thumbnails. B enters
/// placing, Q and E step through the parts. Nothing in the game scene uses it; a scene may add it.
/// </summary>
public sealed class HorizontalBuildingMenu : Behaviour
{
    /// <summary>A slot of the carousel: its image and the part it shows.</summary>
    public sealed class UIBuildingSlot
    {
        public Image? m_Icon;
        public BuildingPartReference? m_BuildingPart;

        public Image? Icon => m_Icon;
        public BuildingPartReference? BuildingPart => m_BuildingPart;
    }

    [DesignerField] public SceneObject? m_UIBuildPanel;
    [DesignerField] public Text? m_UISelectionText;
    [DesignerField] public UIBuildingSlot m_PreviousBuildingSlot = new();
    [DesignerField] public UIBuildingSlot m_CurrentBuildingSlot = new();
    [DesignerField] public UIBuildingSlot m_NextBuildingSlot = new();

    private int m_Index;

    public int Index => m_Index;

    protected override void OnUpdate()
    {
        var placer = BuildPlacer.Instance;
        if (placer == null) return;
        if (Input.GetKeyDown(Key.B))
        {
            placer.ChangeMode(PlacementMode.Placement, true);
            Refresh(placer);
        }
        if (placer.Mode == PlacementMode.Placement)
        {
            if (Input.GetKeyDown(Key.Q)) Step(placer, -1);
            else if (Input.GetKeyDown(Key.E)) Step(placer, 1);
        }
        bool show = placer.Mode == PlacementMode.Placement;
        if (m_UIBuildPanel != null && m_UIBuildPanel.ActiveSelf != show) m_UIBuildPanel.SetActive(show);
    }

    private void Step(BuildPlacer placer, int by)
    {
        int count = placer.Parts?.Length ?? 0;
        if (count == 0) return;
        m_Index = Wrap(m_Index + by, count);
        Refresh(placer);
    }

    private static int Wrap(int index, int count) => ((index % count) + count) % count;

    private void Refresh(BuildPlacer placer)
    {
        var parts = placer.Parts ?? Array.Empty<BuildingPartReference>();
        // an empty list shows nothing and selects nothing, where the literal wrap would divide by its count
        if (parts.Length == 0) return;
        m_Index = Wrap(m_Index, parts.Length);
        var current = parts[m_Index];
        Show(m_PreviousBuildingSlot, parts[Wrap(m_Index - 1, parts.Length)]);
        Show(m_CurrentBuildingSlot, current);
        Show(m_NextBuildingSlot, parts[Wrap(m_Index + 1, parts.Length)]);
        if (m_UISelectionText != null) m_UISelectionText.text = current?.Name ?? "";
        placer.ChangeMode(PlacementMode.Placement, true);
        placer.SelectPart(current?.Part);
    }

    private static void Show(UIBuildingSlot slot, BuildingPartReference? part)
    {
        slot.m_BuildingPart = part;
        if (slot.m_Icon == null) return;
        var texture = part?.Thumbnail?.Texture;
        slot.m_Icon.sprite = texture != null
            ? Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f)
            : null;
    }
}
