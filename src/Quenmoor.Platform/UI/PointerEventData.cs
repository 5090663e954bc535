using System.Numerics;

namespace Quenmoor.Platform.UI;

/// <summary>One pointer's state, handed to every pointer event. Positions in screen pixels, y up.</summary>
public sealed class PointerEventData
{
    /// <summary>The mouse (and the first touch acting as it).</summary>
    public const int MousePointerId = -1;

    public int pointerId = MousePointerId;
    public PointerButton button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public int clickCount;
    public float clickTime;
    public bool dragging;
    /// <summary>False lets a drag begin at the first movement (a slider sets it on press).</summary>
    public bool useDragThreshold = true;
    public bool eligibleForClick;
    /// <summary>The object that received the press (its nearest down or click handler).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object under the pointer at the press, before bubbling.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? pointerEnter;
    public SceneObject? pointerDrag;
    public UiHit? pointerCurrentRaycast;
    public bool used;

    internal SceneObject? pressClickHandler;

    public void Use() => used = true;

    public bool IsPointerMoving => delta.LengthSquared() > 0f;
}
