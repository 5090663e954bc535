using System.Numerics;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.UI;

/// <summary>
/// The root of a UI tree. A screen overlay covers the screen, drawn over the 3D view by <see cref="sortingOrder"/>
/// (higher on top); its units are pixels divided by <see cref="ScaleFactor"/>. A world canvas lies in its
/// transform's x-y plane, one unit per canvas unit, sized by its own rect transform.
/// A canvas below another canvas is laid out as part of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    [DesignerField] public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [DesignerField] public int sortingOrder;
    [DesignerField] public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was made for.</summary>
    [DesignerField] public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    [DesignerField] public float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    [DesignerField] public float scaleFactor = 1f;

    private static readonly List<Canvas> live = new();

    static Canvas() => StaticState.Register(live.Clear);

    internal static IReadOnlyList<Canvas> Live => live;

    private RectTransform? rectTransform;
    public RectTransform RectTransform => rectTransform ??= RectTransform.Of(SceneObject);

    public bool IsWorldSpace => renderMode == CanvasRenderMode.WorldSpace;

    /// <summary>The topmost canvas of this one's parents, or this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>Screen pixels per canvas unit; 1 on a world canvas. Never zero, whatever the screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (IsWorldSpace) return 1f;
            if (scaleMode == CanvasScaleMode.ConstantPixelSize)
                return float.IsFinite(scaleFactor) && scaleFactor > 1e-4f ? scaleFactor : 1f;
            float w = MathF.Max(1f, Screen.Width), h = MathF.Max(1f, Screen.Height);
            float rw = Finite(referenceResolution.X), rh = Finite(referenceResolution.Y);
            float logW = MathF.Log2(w / rw), logH = MathF.Log2(h / rh);
            float s = MathF.Pow(2f, logW + (logH - logW) * MathX.Clamp01(matchWidthOrHeight));
            return float.IsFinite(s) && s > 1e-4f ? s : 1e-4f;
        }
    }

    /// <summary>The canvas' own rect in canvas units: the screen for an overlay, its rect transform for a world canvas.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsWorldSpace) return Vector2.Max(Vector2.Zero, RectTransform.sizeDelta);
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>A canvas-unit point on a world canvas as a world position.</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint) => Transform.TransformPoint(new Vector3(canvasPoint, 0f));

    private static float Finite(float v) => float.IsFinite(v) && v >= 1f ? v : 1f;

    internal override void EngineEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    internal override void EngineDisable() => live.Remove(this);
}
