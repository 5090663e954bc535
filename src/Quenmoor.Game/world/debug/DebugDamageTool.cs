using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// A developer's tool, not a game feature: F3 switches it on; then a left click damages the object under the
/// pointer and F4 damages the one nearest to the middle of the view. <see cref="fell_nearest_at_frame"/> fells
/// that one on its own (for unattended screenshot runs).
/// A click it uses is taken: it goes nowhere else (the hero neither walks nor strikes). It runs before the controls.
/// </summary>
[ExecutionOrder(-100)]
public sealed class DebugDamageTool : Behaviour
{
    [DesignerField] public bool tool_on;
    [DesignerField] public int damage = 25;
    [DesignerField] public float ray_range = 200f;
    /// <summary>Frames after the start at which the destructible nearest to the middle of the view is killed; -1: never.</summary>
    public int fell_nearest_at_frame = -1;

    private int frames;

    protected override void OnUpdate()
    {
        frames++;
        if (frames == fell_nearest_at_frame) NearestToViewCentre()?.Kill();
        if (!IsOn()) return;
        // in build mode a click places the preview; it must not also hit what lies under it
        if (Input.GetMouseButtonDown(0) && PlayerCharacter.GetFirst()?.Crafting?.IsBuildMode() != true && UnderPointer() is { } target)
        {
            Input.TakeMouseButton(0);
            target.TakeDamage(damage);
        }
        if (Input.GetKeyDown(Key.F4)) NearestToViewCentre()?.TakeDamage(damage);
    }

    /// <summary>On with the debug view (F3), or always when content says so.</summary>
    public bool IsOn() => tool_on || DebugView.On;

    protected override void OnImmediateGui(Gui gui)
    {
        if (IsOn()) gui.DrawLabel(new Vector2(10, 10), "Debug damage on (F3): click or F4 hits for " + damage, 18, Color.White);
    }

    private Destructible? UnderPointer()
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, ray_range)) return null;
        return hit.Collider.GetComponentInParent<Destructible>();
    }

    private Destructible? NearestToViewCentre()
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        var aim = Physics.Raycast(ray.Origin, ray.Direction, out var hit, ray_range) ? hit.Point : ray.GetPoint(15f);
        return Destructible.GetNearest(aim, ray_range);
    }
}
