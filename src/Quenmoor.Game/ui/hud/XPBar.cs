using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>Shows the level and the experience of one skill of its HUD's player; the bar runs to the next level's threshold.</summary>
public sealed class XPBar : Behaviour
{
    [DesignerField] public string level_id = "";
    [DesignerField] public Text? level_txt;

    private PlayerUI? parent_ui;
    private ProgressBar? bar;
    private int shown_level = int.MinValue;

    protected override void OnCreate()
    {
        bar = GetComponent<ProgressBar>();
        if (bar == null) Log.Warning("XPBar " + SceneObject.Name + " has no ProgressBar beside it");
    }

    // found at start: a HUD built from code gets its component after its children
    protected override void OnStart() => parent_ui = GetComponentInParent<PlayerUI>();

    protected override void OnUpdate()
    {
        var attr = parent_ui != null ? parent_ui.GetPlayer()?.Attributes : null;
        if (!Alive(attr)) return;
        string id = level_id ?? "";
        int level = attr!.GetLevel(id);
        int xp = attr.GetXP(id);
        var next = LevelData.GetLevel(id, level + 1);
        if (bar != null)
        {
            bar.max_value = next != null ? Math.Max(next.xp_required, xp) : xp;
            bar.SetValue(xp);
        }
        if (level_txt != null && level != shown_level)
        {
            shown_level = level;
            level_txt.text = "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
