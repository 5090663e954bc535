using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Shows one attribute of its HUD's player on the <see cref="ProgressBar"/> beside it, set at once every frame.</summary>
public sealed class AttributeBar : Behaviour
{
    [DesignerField] public AttributeType attribute;

    private PlayerUI? parent_ui;
    private ProgressBar? bar;
    private bool warned;

    protected override void OnCreate()
    {
        bar = GetComponent<ProgressBar>();
        if (bar == null) Log.Warning("AttributeBar " + SceneObject.Name + " has no ProgressBar beside it");
    }

    // found at start: a HUD built from code gets its component after its children
    protected override void OnStart() => parent_ui = GetComponentInParent<PlayerUI>();

    protected override void OnUpdate()
    {
        var player = parent_ui != null ? parent_ui.GetPlayer() : null;
        if (player == null || bar == null) return;
        var attr = player.Attributes;
        if (!Alive(attr))
        {
            if (!warned) Log.Warning("AttributeBar " + SceneObject.Name + ": player " + player.player_id + " has no PlayerCharacterAttribute");
            warned = true;
            return;
        }
        bar.max_value = RoundEven(attr!.GetAttributeMax(attribute));
        bar.SetValue(RoundEven(attr.GetAttributeValue(attribute)));
    }

    public static int RoundEven(float v) => float.IsFinite(v) ? (int)MathF.Round(v, MidpointRounding.ToEven) : 0;
}
