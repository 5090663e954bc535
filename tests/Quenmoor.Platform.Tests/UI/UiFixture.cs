/*
 * Gives UI tests their host, scripted input, object builders and event recorders. xUnit creates
 * the fixture anew for each test and disposes it afterwards, so host and script last for one test.
 * The input helpers change the script and then step the host, so a test can assert as soon as they
 * return.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

/// <summary>A headless host with scripted input and helpers to build UI from code in pixel units.</summary>
public class UiFixture : IDisposable
{
    protected readonly HeadlessHost host = HeadlessHost.Create();
    protected readonly ScriptedInput input = new();

    /// <summary>
    /// Input.Source is static, so each fixture must install its own script here. Field initialisers
    /// run first, so the host already exists by then.
    /// </summary>
    protected UiFixture() => Quenmoor.Platform.Input.Input.Source = input;

    public void Dispose() => host.Dispose();

    /// <summary>A screen canvas whose units are pixels.</summary>
    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0) =>
        new SceneObject(name).AddComponent<Canvas>(c => { c.scaleMode = CanvasScaleMode.ConstantPixelSize; c.sortingOrder = sortingOrder; });

    /// <summary>An object with a rect at (x, y, w, h) in its parent's space, lower-left anchored.</summary>
    protected static SceneObject MakeRect(Component parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent.Transform);
        // Zero anchors and a zero pivot make (x, y) the rect's lower left corner, measured from
        // the parent's; expected coordinates in the tests depend on both.
        RectTransform.Of(o).Set(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return o;
    }

    /// <summary>
    /// Returns the component, which can serve as the parent of further images.
    /// </summary>
    protected static Image MakeImage(Component parent, string name, float x, float y, float w, float h) =>
        MakeRect(parent, name, x, y, w, h).AddComponent<Image>();

    protected void PointerAt(float x, float y, int frames = 1)
    {
        input.MovePointer(x, y);
        host.Step(frames);
    }

    /// <summary>
    /// Move and press share one frame, so Enter and Down can both come from this single step.
    /// </summary>
    protected void Press(float x, float y) { input.MovePointer(x, y).PressButton(0); host.Step(); }
    /// <summary>
    /// To have the pointer leave before the button goes up, call PointerAt first, as the move here
    /// falls in the release frame.
    /// </summary>
    protected void Release(float x, float y) { input.MovePointer(x, y).ReleaseButton(0); host.Step(); }
}

/// <summary>Writes every pointer event it gets as "name:Event" into a shared log.</summary>
public sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Usable alone, or replaced by a shared list to record the order across several objects.
    /// </summary>
    public List<string> Log = new();
    private void Add(string what) => Log.Add($"{Name}:{what}");
    public void OnPointerEnter(PointerEventData e) => Add("Enter");
    public void OnPointerExit(PointerEventData e) => Add("Exit");
    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
}

/// <summary>
/// Logs without the object's name and does not listen for Enter or Exit, so its lists hold only
/// press and drag steps.
/// </summary>
public sealed class DragRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = new();
    public void OnPointerDown(PointerEventData e) => Log.Add("Down");
    public void OnPointerUp(PointerEventData e) => Log.Add("Up");
    public void OnPointerClick(PointerEventData e) => Log.Add("Click");
    public void OnBeginDrag(PointerEventData e) => Log.Add("BeginDrag");
    /// <summary>
    /// Only the horizontal part is logged; a vertical drag reads "Drag 0".
    /// </summary>
    public void OnDrag(PointerEventData e) => Log.Add($"Drag {e.delta.X}");
    public void OnEndDrag(PointerEventData e) => Log.Add("EndDrag");
}
