using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Rendering;

namespace QuenmoorEngine;

/// <summary>
/// The model of an equipped item on the player. Made by the player's inventory, it copies its attach point's
/// pose after every frame's updates, also while the game is paused, and destroys itself when that point is gone.
/// Combat and animation read its attack names and timings.
/// </summary>
public sealed class EquipItem : Behaviour
{
    public ItemData? data;
    [DesignerField] public string attack_melee_anim = "Attack";
    [DesignerField] public string attack_ranged_anim = "Shoot";
    [DesignerField] public bool override_timing;
    [DesignerField] public float attack_windup = 0.7f;
    [DesignerField] public float attack_windout = 0.4f;
    [DesignerField] public SceneObject? child_left;
    [DesignerField] public SceneObject? child_right;

    public EquipAttach? target;
    public EquipAttach? target_left;
    public EquipAttach? target_right;

    private Vector3 start_scale = Vector3.One;
    private MeshRenderer? skinnedMesh;

    protected override void OnStart()
    {
        start_scale = Transform.LocalScale;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.BlendShapeCount <= 0) continue;
            skinnedMesh = r;
            break;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!Alive(target))
        {
            Destroy(SceneObject);
            return;
        }
        Follow(Transform, target!);
        if (Alive(child_right) && Alive(target_right)) Follow(child_right!.Transform, target_right!);
        if (Alive(child_left) && Alive(target_left)) Follow(child_left!.Transform, target_left!);
    }

    // sub-models scale from the item model's own start scale, not from theirs
    private void Follow(Transform t, EquipAttach point)
    {
        var pt = point.Transform;
        t.SetPositionAndRotation(pt.Position, pt.Rotation);
        var wanted = start_scale * point.scale;
        if (t.LocalScale != wanted) t.LocalScale = wanted;
    }

    public PlayerCharacter? GetCharacter() => Alive(target) ? target!.GetCharacter() : null;

    public Vector3 GetStartScale() => start_scale;

    public void SetBlendShape(int index, float value)
    {
        if (Alive(skinnedMesh)) skinnedMesh!.SetBlendShapeWeight(index, value);
    }
}
