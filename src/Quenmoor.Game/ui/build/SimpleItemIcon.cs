using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>A one-image icon holder, as the recipe tiles of the mixing panel use.</summary>
public sealed class SimpleItemIcon : Behaviour
{
    [DesignerField] public Image? icon;

    public void SetIcon(Sprite? sprite)
    {
        if (icon != null) icon.sprite = sprite;
    }
}
