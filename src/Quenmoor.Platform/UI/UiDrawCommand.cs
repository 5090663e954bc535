using System.Numerics;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.UI;

/// <summary>
/// One thing to draw. See <see cref="UiDrawList"/> for how the backend reads it.
/// </summary>
public sealed record UiDrawCommand
{
    public required UiDrawKind Kind { get; init; }
    /// <summary>False: <see cref="Rect"/> is in screen pixels (origin bottom-left, y up), drawn over the 3D view.
    /// True: it is in canvas units on a world canvas, placed by <see cref="CanvasToWorld"/>.</summary>
    public bool WorldSpace { get; init; }
    /// <summary>Maps (x, y, 0) in canvas units to world space (row vectors, v * M), for world commands.</summary>
    public Matrix4x4 CanvasToWorld { get; init; } = Matrix4x4.Identity;
    public required Rect Rect { get; init; }
    /// <summary>Final colour: the graphic's colour times its control tint, alpha times the groups' alpha.</summary>
    public required Color Color { get; init; }
    public int SortingOrder { get; init; }
    public Graphic? Source { get; init; }

    // quads
    /// <summary>Null: a plain coloured rect.</summary>
    public Sprite? Sprite { get; init; }
    /// <summary>The sprite's part of its texture in 0..1, v up from the bottom row.</summary>
    public Rect Uv { get; init; }
    public ImageType ImageType { get; init; }
    public FillMethod FillMethod { get; init; }
    public int FillOrigin { get; init; }
    public float FillAmount { get; init; } = 1f;
    public bool FillClockwise { get; init; } = true;
    /// <summary>9-slice border (left, bottom, right, top) in the same units as <see cref="Rect"/>; zero for none.</summary>
    public Vector4 Border { get; init; }

    // texts
    public string Text { get; init; } = "";
    /// <summary>In the same units as <see cref="Rect"/>.</summary>
    public float FontSize { get; init; }
    public TextAnchor Alignment { get; init; }
}
