using System.Numerics;

namespace Quenmoor.Platform;

/// <summary>The immediate-mode text pass: labels collected each frame and drawn over everything.</summary>
public sealed class Gui
{
    public readonly record struct Label(Vector2 Position, string Text, int Size, Color Color);

    private readonly List<Label> labels = new();
    public IReadOnlyList<Label> Labels => labels;

    /// <summary>Position in screen pixels from the top-left corner, as immediate-mode text is laid out.</summary>
    public void DrawLabel(Vector2 topLeft, string text, int size = 20, Color? color = null) =>
        labels.Add(new Label(topLeft, text, size, color ?? Color.White));

    internal void Clear() => labels.Clear();
}
