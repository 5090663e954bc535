using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// A perspective view through its object's transform. Screen points are pixels with the origin at the
/// bottom-left and y up; a screen point's z is the depth along the camera's forward axis in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    [DesignerField] public float fieldOfView = 60f;
    [DesignerField] public float nearClip = 0.3f;
    [DesignerField] public float farClip = 1000f;
    [DesignerField] public Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    /// <summary>Sky clears to <see cref="RenderSettings.skyColor"/>, SolidColor to <see cref="backgroundColor"/>.</summary>
    [DesignerField] public CameraClear clearFlags = CameraClear.Sky;

    public Color ClearColor => clearFlags == CameraClear.Sky ? RenderSettings.skyColor : backgroundColor;

    static Camera() => StaticState.Register(() => live.Clear());

    /// <summary>The first camera that is active and enabled, in the order they came alive; null when none is.</summary>
    public static Camera? Main => live.Count > 0 ? live[0] : null;

    public static IReadOnlyList<Camera> AllCameras => live;

    internal override void EngineEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    internal override void EngineDisable() => live.Remove(this);

    public float Aspect => (float)Screen.Width / Screen.Height;

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179.9f) * 0.5f * MathX.Deg2Rad);

    /// <summary>World to camera space: x right, y up, z forward.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToCameraPoint(world);
        float t = TanHalfFov;
        // a point on the camera plane has no projection; keep it finite and far off-screen
        float z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0 ? -1e-6f : 1e-6f) : v.Z;
        float ndcX = v.X / (z * t * Aspect);
        float ndcY = v.Y / (z * t);
        return new Vector3((ndcX * 0.5f + 0.5f) * Screen.Width, (ndcY * 0.5f + 0.5f) * Screen.Height, v.Z);
    }

    /// <summary>The world point under the screen point at depth <c>screen.Z</c> along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float t = TanHalfFov;
        float ndcX = screen.X / Screen.Width * 2f - 1f;
        float ndcY = screen.Y / Screen.Height * 2f - 1f;
        var v = new Vector3(ndcX * t * Aspect * screen.Z, ndcY * t * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(v, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through the screen point, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var onNear = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClip));
        return new Ray(onNear, onNear - Transform.Position);
    }

    /// <summary>World to view matrix (row-vector convention, left-handed: the camera looks along +z).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }
}
