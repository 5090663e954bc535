using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

/// <summary>An overlay canvas at 1280x720 (one canvas unit per pixel), the controls, and panels and slots built from code.</summary>
internal sealed class UiScene : IDisposable
{
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public SceneObject Root { get; }
    public PlayerControls Controls { get; }

    public UiScene()
    {
        Host = GameHost.Create();
        Input = (ScriptedInput)Quenmoor.Platform.Input.Input.Source;
        Root = new SceneObject("Canvas");
        Root.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1280, 720));
        var controls = new SceneObject("Controls");
        Controls = controls.AddComponent<PlayerControls>();
        controls.AddComponent<PlayerControlsMouse>();
    }

    public static SceneObject Child(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        RectTransform.Of(o).Set(Vector2.Zero, Vector2.Zero, centre, size);
        return o;
    }

    /// <summary>A panel object spanning the canvas, active, with the panel component added after <paramref name="build"/> made its children.</summary>
    public T Panel<T>(Action<SceneObject>? build = null, Action<T>? init = null) where T : UIPanel, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(Root.Transform, false);
        RectTransform.Of(o).Stretch();
        o.AddComponent<CanvasGroup>();
        build?.Invoke(o);
        return o.AddComponent<T>(init);
    }

    /// <summary>A 40x40 slot with an image and a pointer trigger at a canvas point (origin lower left).</summary>
    public static UISlot Slot(SceneObject panel, Vector2 at)
    {
        var o = Child(panel, "Slot", at, new Vector2(40, 40));
        o.AddComponent<Image>();
        o.AddComponent<PointerEventTrigger>();
        return o.AddComponent<UISlot>();
    }

    /// <summary>A slot panel with slots at the given points, parents set, shown at once.</summary>
    public UISlotPanel SlotPanel(params Vector2[] at)
    {
        var slots = new List<UISlot>();
        var panel = Panel<UISlotPanel>(o => slots.AddRange(at.Select(p => Slot(o, p))), p => p.slots = slots.ToArray());
        foreach (var s in slots) s.parent = panel;
        panel.Show(true);
        Frames();
        return panel;
    }

    public void Frames(int n = 1) => Host.Step(n);

    public void Seconds(float s) => Host.Step((int)MathF.Round(s * 60f));

    public void Press(Vector2 at, int button = 0)
    {
        Input.MovePointer(at);
        Frames();
        Input.PressButton(button);
        Frames();
    }

    public void Release(int button = 0)
    {
        Input.ReleaseButton(button);
        Frames();
    }

    public void Tap(Vector2 at, int button = 0)
    {
        Press(at, button);
        Release(button);
    }

    public void Key(Key key)
    {
        Input.PressKey(key);
        Frames();
        Input.ReleaseKey(key);
        Frames();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Every slot-panel event as a line, in order.</summary>
internal sealed class SlotLog
{
    public readonly List<string> Lines = new();

    public SlotLog(UISlotPanel p)
    {
        p.onClickSlot += s => Lines.Add($"click {s.index}");
        p.onRightClickSlot += s => Lines.Add($"right {s.index}");
        p.onLongClickSlot += s => Lines.Add($"long {s.index}");
        p.onDoubleClickSlot += s => Lines.Add($"double {s.index}");
        p.onDragStart += s => Lines.Add($"drag {s.index}");
        p.onDragEnd += s => Lines.Add($"end {s.index}");
        p.onDragTo += (a, b) => Lines.Add($"to {a.index}>{b.index}");
        p.onPressAccept += s => Lines.Add($"accept {s.index}");
        foreach (var s in p.slots) s.onPressKey += x => Lines.Add($"key {x.index}");
    }
}
