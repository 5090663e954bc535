using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.UI;

/// <summary>Something drawn on a canvas: an image or a text. Hit by the pointer when <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Behaviour
{
    [DesignerField] public Color color = Color.White;
    [DesignerField] public bool raycastTarget = true;

    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform is { IsDestroyed: false } r ? r : rectTransform = RectTransform.Of(SceneObject);

    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>The state colour of a button or toggle on this graphic, multiplied into <see cref="color"/> when drawn.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour as drawn: colour, state tint and the groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * Tint;
            c.a *= CanvasGroup.StateAt(SceneObject).Alpha;
            return c;
        }
    }
}
