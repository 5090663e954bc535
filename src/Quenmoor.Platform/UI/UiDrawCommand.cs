using System.Numerics;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.UI;

/// <summary>
/// One thing to draw. See <see cref="UiDrawList"/> for how the backend reads it.
/// </summary>
public sealed record UiDrawCommand
{
    public UiDrawKind Kind { get; set; }
    /// <summary>False: <see cref="Rect"/> is in screen pixels (origin bottom-left, y up), drawn over the 3D view.
    /// True: it is in canvas units on a world canvas, placed by <see cref="CanvasToWorld"/>.</summary>
    public bool WorldSpace { get; set; }
    /// <summary>Maps (x, y, 0) in canvas units to world space (row vectors, v * M), for world commands.</summary>
    public Matrix4x4 CanvasToWorld { get; set; } = Matrix4x4.Identity;
    public Rect Rect { get; set; }
    /// <summary>Final colour: the graphic's colour times its control tint, alpha times the groups' alpha.</summary>
    public Color Color { get; set; }
    public int SortingOrder { get; set; }
    public Graphic? Source { get; set; }

    // quads
    /// <summary>Null: a plain coloured rect.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>The sprite's part of its texture in 0..1, v up from the bottom row.</summary>
    public Rect Uv { get; set; }
    public ImageType ImageType { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }
    public float FillAmount { get; set; } = 1f;
    public bool FillClockwise { get; set; } = true;
    /// <summary>9-slice border (left, bottom, right, top) in the same units as <see cref="Rect"/>; zero for none.</summary>
    public Vector4 Border { get; set; }

    // texts
    public string Text { get; set; } = "";
    /// <summary>In the same units as <see cref="Rect"/>.</summary>
    public float FontSize { get; set; }
    public TextAnchor Alignment { get; set; }

    /// <summary>Resets a pooled command to a fresh one of this kind.</summary>
    internal void Set(UiDrawKind kind, bool world, Matrix4x4 toWorld, Rect rect, Color color, int order, Graphic source)
    {
        Kind = kind;
        WorldSpace = world;
        CanvasToWorld = toWorld;
        Rect = rect;
        Color = color;
        SortingOrder = order;
        Source = source;
        Sprite = null;
        Uv = default;
        ImageType = ImageType.Simple;
        FillMethod = default;
        FillOrigin = 0;
        FillAmount = 1f;
        FillClockwise = true;
        Border = default;
        Text = "";
        FontSize = 0f;
        Alignment = default;
    }
}
