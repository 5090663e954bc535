/*
 * Builds the stage shared by the HUD tests: a fight scene, a canvas and a PlayerUI, with hooks for
 * a test to add its own widgets. A test passes callbacks to the constructor, changes the player
 * through Attr or Fight, and moves time on with Frames or Seconds before it checks anything.
 * Disposing it ends the fight scene.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI.Hud;

/// <summary>The fight scene's player with a HUD for player 0 on an overlay canvas; bars are added as children of the HUD.</summary>
internal sealed class HudScene : IDisposable
{
    public FightScene Fight { get; }
    public SceneObject Canvas { get; }
    public PlayerUI UI { get; private set; } = null!;

    public HudScene(int player_id = 0, Action<SceneObject>? build = null, Action<PlayerUI>? init = null, string[]? attributes = null)
    {
        Fight = new FightScene(attributes);
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1280, 720));
        var hud = new SceneObject("Player UI");
        hud.Transform.SetParent(Canvas.Transform, false);
        RectTransform.Of(hud).Stretch();
        hud.AddComponent<CanvasGroup>();
        // The widgets are built before the PlayerUI is added, so init can hand it objects that
        // build has just made. UI is still null while build runs.
        build?.Invoke(hud);
        UI = hud.AddComponent<PlayerUI>(u => { u.player_id = player_id; init?.Invoke(u); });
        Fight.Frames();
    }

    public PlayerCharacterAttribute Attr => Fight.Attr;

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        // Children all get the same rectangle within their parent, so siblings lie on top of one
        // another.
        RectTransform.Of(o).Set(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20));
        return o;
    }

    /// <summary>A bar object under <paramref name="parent"/>: a fill image, a value label and a <see cref="ProgressBar"/>.</summary>
    public static (SceneObject obj, ProgressBar bar, Image fill, Text text) Bar(SceneObject parent, string name = "Bar")
    {
        var o = Child(parent, name);
        var fill = Child(o, "Fill").AddComponent<Image>(i => { i.type = ImageType.Filled; });
        var text = Child(o, "Value").AddComponent<Text>();
        var bar = o.AddComponent<ProgressBar>(b => { b.bar_fill = fill; b.bar_text = text; });
        return (o, bar, fill, text);
    }

    public void Frames(int n = 1) => Fight.Frames(n);
    /// <summary>
    /// Counts 60 frames to the second and rounds to a whole frame: 1.05 seconds makes 63.
    /// </summary>
    public void Seconds(float s) => Fight.Frames((int)MathF.Round(s * 60f));

    public void Dispose() => Fight.Dispose();
}
