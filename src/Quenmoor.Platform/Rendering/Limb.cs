namespace Quenmoor.Platform.Rendering;

/// <summary>Which limb a part is, read from its object's name ("Left Arm", "LegR", "Right Boot"), for the animator's swing.</summary>
public enum Limb
{
    None,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
}
