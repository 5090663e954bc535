using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>One button of an action menu: the action's title; a click runs the action through its menu.</summary>
public sealed class ActionSelectorButton : UISlot
{
    [DesignerField] public Text? title;
    [DesignerField] public Image? highlight;

    private QAction? action;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (highlight != null) highlight.Enabled = false;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (highlight != null && highlight.Enabled != key_hover) highlight.Enabled = key_hover;
    }

    public void SetButton(QAction action)
    {
        this.action = action;
        if (title != null) title.text = action.title ?? "";
        Show();
    }

    public QAction? GetAction() => action;
}
