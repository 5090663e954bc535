/*
 * Each frame turns the bar to the camera's facing and sets its fill from the target's hit points,
 * and destroys its own object once the target is dead or gone.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>A small bar in the world over a damaged destructible; hidden while full, gone with its target.</summary>
public sealed class HPBar : Behaviour
{
    /// <summary>
    /// The bar shows below this share: 199 of 200 gives 0.995 and is shown, 9999 of 10000 stays
    /// hidden.
    /// </summary>
    public const float FullFill = 0.999f;

    [DesignerField] public Image? fill;
    [DesignerField] public Destructible? target;

    private CanvasGroup? canvas_group;

    protected override void OnStart()
    {
        canvas_group = GetComponentInChildren<CanvasGroup>();
        if (fill != null) fill.fillAmount = 1f;
        if (canvas_group != null) canvas_group.alpha = 0f;
    }

    protected override void OnUpdate()
    {
        if (TheCamera.Get() is { } cam)
            Transform.Rotation = Quat.LookRotation(cam.GetFacingFront(), Vector3.UnitY);

        if (!Alive(target) || target!.IsDead())
        {
            Destroy(SceneObject);
            return;
        }

        int max = target.GetMaxHP();
        // The cast avoids integer division: 30 of 40 gives 0.75, not 0. A maximum of zero or less
        // counts as full, which hides the bar.
        float value = max > 0 ? (float)target.hp / max : 1f;
        if (fill != null) fill.fillAmount = value;
        if (canvas_group != null) canvas_group.alpha = value < FullFill ? 1f : 0f;
    }
}
