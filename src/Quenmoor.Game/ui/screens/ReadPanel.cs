using Quenmoor.Platform.Content;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>A reading page keyed by id: 0 shows a title and a text, 1 a title and an image. Blocks world input while open.</summary>
public sealed class ReadPanel : UIPanel
{
    [DesignerField] public int panel_id;
    [DesignerField] public Text? title;
    [DesignerField] public Text? desc;
    [DesignerField] public Image? image;
    // the OK button is scene data, bound here
    [DesignerField] public Button? ok_button;

    private static readonly Dictionary<int, ReadPanel> panel_list = new();

    static ReadPanel() => StaticState.Register(panel_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        // a later panel with the same id replaces the earlier
        panel_list[panel_id] = this;
        if (ok_button != null) ok_button.onClick += ClickOK;
    }

    protected override void OnDestroyed()
    {
        if (panel_list.TryGetValue(panel_id, out var p) && p == this) panel_list.Remove(panel_id);
    }

    public static ReadPanel? Get(int panel_id) => panel_list.TryGetValue(panel_id, out var p) && Alive(p) ? p : null;

    public void ShowPanel(string title_text, string desc_text)
    {
        if (title != null) title.text = title_text ?? "";
        if (desc != null) desc.text = desc_text ?? "";
        if (image != null) image.SceneObject.SetActive(false);
        Show(false);
    }

    public void ShowPanel(string title_text, Sprite? sprite)
    {
        if (title != null) title.text = title_text ?? "";
        if (desc != null) desc.text = "";
        if (image != null)
        {
            image.sprite = sprite;
            image.SceneObject.SetActive(true);
        }
        Show(false);
    }

    public void ClickOK() => Hide(false);

    public static bool IsAnyVisible()
    {
        foreach (var p in panel_list.Values)
            if (Alive(p) && p.IsVisible()) return true;
        return false;
    }
}
