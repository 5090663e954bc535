namespace Quenmoor.Platform.Rendering;

/// <summary>The built-in shapes. Each spans -0.5..0.5 on every axis, except Capsule (y from -1 to 1) and Plane (flat at y = 0, facing +y).</summary>
public enum PrimitiveType
{
    None,
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}
