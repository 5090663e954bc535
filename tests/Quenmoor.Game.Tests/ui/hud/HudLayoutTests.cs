/*
 * Checks the real scenes' HUD layout by the screen rectangles of named objects, and the camera
 * stick by dragging it with the scripted pointer. The layout test resizes the screen, steps a
 * frame, measures the widgets and collects faults for all sizes before it asserts. The drag test
 * spawns a player, pulls the stick left and right and compares the view's facing before and after
 * each drag. Both reach HUD objects by root and path, so renaming one in a scene means changing
 * its path here.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI.Hud;

/// <summary>The game scene's fixed HUD widgets lie whole on the screen and clear of each other at common window sizes.</summary>
public sealed class HudLayoutTests
{
    // each widget: a name and the objects that make it (a button with its label, a stick with its caption), and whether
    // it is always on screen; no part of one widget may overlap a part of another
    private static readonly (string name, string root, string[] parts, bool always)[] Widgets =
    {
        ("attribute bars", "UI", new[] { "Player UI/Bars/Health Bar", "Player UI/Bars/Hunger Bar", "Player UI/Bars/Thirst Bar",
            "Player UI/Bars/Happiness Bar", "Player UI/Bars/Energy Bar", "Player UI/Bars/Heat Bar" }, true),
        ("clock", "UI", new[] { "Player UI/Clock" }, true),
        ("craft button", "UI", new[] { "Player UI/Craft Button", "Player UI/Craft Button/Key" }, true),
        ("craft categories", "UI", new[] { "Player UI/Craft Panel" }, false),
        ("craft recipes", "UI", new[] { "Player UI/Craft Sub Panel" }, false),
        ("craft recipe view", "UI", new[] { "Player UI/Craft Info Panel" }, false),
        ("inventory bar", "UI", new[] { "Item Panels/Inventory Panel" }, true),
        // a selected slot's title shows above it
        ("equipment panel", "UI", new[] { "Item Panels/Equip Panel", "Item Panels/Equip Panel/Slot Hand/Title",
            "Item Panels/Equip Panel/Slot Head/Title", "Item Panels/Equip Panel/Slot Body/Title" }, true),
        ("bag panel", "UI", new[] { "Item Panels/Bag Panel" }, false),
        ("build buttons", "UI", new[] { "Build Menu/Build", "Build Menu/Rotate", "Build Menu/Cancel" }, false),
        ("camera stick", "Controls UI", new[] { "Camera Stick", "Camera Stick/Caption" }, true),
    };

    // shown over the game for a while; they must keep clear of the widgets that are always there
    private static readonly (string name, string root, string path)[] Cards =
    {
        ("tutorial card", "Tutorial UI", "Tutorial Panel"),
    };

    [Fact]
    public void The_HUD_widgets_are_whole_on_screen_and_do_not_overlap_at_common_window_sizes()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        host.LoadScene("FreshScene");
        host.Step(2);

        // Faults are gathered and not asserted one by one, so a single run reports each bad widget
        // at each size.
        var faults = new List<string>();
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768), (1366, 768), (1920, 1080) })
        {
            // The step after the resize lets the layout follow the new size before rectangles are
            // read.
            Screen.SetSize(width, height);
            host.Step();
            var screen = new Rect(0, 0, width, height);
            void OnScreen(string name, Rect r)
            {
                if (!screen.Contains(r.Min) || !screen.Contains(r.Max)) faults.Add($"{width}x{height}: {name} {r} is not whole on screen");
            }
            void Clear(string name, Rect a, string other, Rect b)
            {
                if (Overlap(a, b)) faults.Add($"{width}x{height}: {name} {a} overlaps {other} {b}");
            }

            // Widgets that are not always shown are measured too, whether or not they are open at
            // this moment, so they also have to keep clear of the others.
            var rects = Widgets.Select(w => (w.name, w.always, parts: w.parts.Select(p => ScreenRect(w.root, p)).ToList())).ToList();
            foreach (var (name, _, parts) in rects)
                foreach (var r in parts) OnScreen(name, r);
            // Starting at i + 1 compares each pair of widgets once and never a widget with itself,
            // which is why a label may lie on its own button.
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    foreach (var a in rects[i].parts)
                        foreach (var b in rects[j].parts) Clear(rects[i].name, a, rects[j].name, b);
            // A card is held only against widgets that are always shown. It may cover a panel that
            // the player opens.
            foreach (var (name, root, path) in Cards)
            {
                var card = ScreenRect(root, path);
                OnScreen(name, card);
                foreach (var w in rects.Where(w => w.always))
                    foreach (var b in w.parts) Clear(name, card, w.name, b);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Dragging_the_turn_camera_bar_turns_the_view_each_way_and_never_walks_the_hero()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        var input = (ScriptedInput)Quenmoor.Platform.Input.Input.Source;
        Screen.SetSize(1280, 720);
        host.LoadScene(FixtureScenes.Register(host));
        host.Step();
        GameHost.StepUntilSpawned(host, TheGame.Get()!);
        host.Step(30);
        var camera = TheCamera.Get()!;
        var hero = PlayerCharacter.GetFirst()!;
        var start = hero.Transform.Position;
        var centre = ScreenRect("Controls UI", "Camera Stick").Center;

        // the signed turn of the view's facing over one drag, in degrees
        float Drag(float dx)
        {
            // Each drag takes its own starting direction, so the second is measured from where the
            // first one left the view.
            var before = camera.GetFacingFront();
            input.MovePointer(centre);
            host.Step();
            input.PressButton();
            host.Step(2);
            // Moves in six equal parts with a frame for each, 10 pixels at a time for a 60 pixel
            // drag, so the stick sees a movement and not a single jump.
            for (int i = 1; i <= 6; i++)
            {
                input.MovePointer(centre + new Vector2(dx * i / 6f, 0f));
                host.Step();
            }
            // The stick is held at its end for 40 frames so the view has time to turn, and after
            // the release 30 more let it come to rest before it is read.
            host.Step(40);
            input.ReleaseButton();
            host.Step(30);
            var after = camera.GetFacingFront();
            // The cross term gives the sign and the dot product the size, in a range of -180 to
            // 180. From (0, 0, 1) to (1, 0, 0) the cross term is -1 and the dot product 0, which
            // makes -90 degrees.
            return MathF.Atan2(before.X * after.Z - before.Z * after.X, Vector3.Dot(before, after)) * 180f / MathF.PI;
        }

        float left = Drag(-60f), right = Drag(60f);
        // Asking for more than 10 degrees keeps a tiny drift from passing as a turn and makes the
        // comparison of signs below meaningful.
        Assert.True(MathF.Abs(left) > 10f && MathF.Abs(right) > 10f, $"the view turned {left} and {right} degrees");
        Assert.True(MathF.Sign(left) != MathF.Sign(right), $"both drags turned the same way ({left}, {right})");
        Assert.True(Vector3.Distance(start, hero.Transform.Position) < 0.2f, "a drag on the bar walked the hero");
    }

    /// <summary>
    /// The assertion names the missing object, where a bare lookup would only end in a null
    /// reference.
    /// </summary>
    private static Rect ScreenRect(string root, string path)
    {
        var o = Scenes.FindObject(root)?.Transform.Find(path);
        Assert.True(o != null, $"no HUD object {root}/{path}");
        return RectTransform.Of(o!.SceneObject).ScreenRect;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: 0 to 100 and 100
    /// to 200 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
