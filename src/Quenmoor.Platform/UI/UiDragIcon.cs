using System.Numerics;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.UI;

/// <summary>
/// A picture carried under the pointer while something is dragged: drawn after every canvas, centred on the pointer,
/// in screen pixels. It takes no pointer events.
/// </summary>
public static class UiDragIcon
{
    public static Sprite? Sprite { get; private set; }
    public static Vector2 Size { get; private set; }
    public static Color Color { get; private set; } = Color.White;

    static UiDragIcon() => StaticState.Register(Hide);

    public static bool IsShown => Sprite != null;

    public static void Show(Sprite? sprite, Vector2 pixelSize, Color? color = null)
    {
        Sprite = sprite;
        Size = pixelSize;
        Color = color ?? new Color(1f, 1f, 1f, 0.85f);
    }

    public static void Hide() => Sprite = null;
}
