/*
 * Carries optional object-level values from the parser to a live object, where null means not
 * given; InstanceBuilder calls ApplyTo for template instances and object overrides.
 */
using System.Numerics;

namespace Quenmoor.Platform.Content;

/// <summary>The object-level values of an entry; unset ones leave the object as it is.</summary>
internal sealed class ObjectProps
{
    public string? Name;
    public int? Layer;
    public bool? Static;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;

    public void ApplyTo(SceneObject obj)
    {
        if (Name != null) obj.Name = Name;
        if (Layer is { } layer) obj.Layer = layer;
        if (Static is { } isStatic) obj.IsStatic = isStatic;
        var t = obj.Transform;
        if (Position is { } p) t.LocalPosition = p;
        if (Rotation is { } r) t.LocalRotation = r;
        if (Scale is { } s) t.LocalScale = s;
        // Comes last, so the name, layer and pose are already in place when the active state
        // changes.
        if (Active is { } active) obj.SetActive(active);
    }
}
