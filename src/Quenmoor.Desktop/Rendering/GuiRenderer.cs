using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;
using Raylib_cs;
using Quenmoor.Platform.UI;

namespace Quenmoor.Desktop.Rendering;

/// <summary>Draws the text pass over the 3D scene with a system font when one is found, else raylib's own.</summary>
internal sealed class GuiRenderer : IDisposable
{
    private const int AtlasSize = 64;

    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private readonly Font font;
    private readonly bool ownsFont;

    public GuiRenderer()
    {
        var path = FontCandidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            font = Raylib.LoadFontEx(path, AtlasSize, null, 0);
            ownsFont = Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!ownsFont) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        TextMetrics.Measurer = Measure;
    }

    public string FontName => ownsFont ? "system" : "built-in";

    private static float Spacing(float size) => size / 20f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size));

    public void DrawLabels(IReadOnlyList<Gui.Label> labels)
    {
        foreach (var l in labels) DrawText(l.Text, l.Position, l.Size, l.Color);
    }

    public void DrawText(string text, Vector2 topLeft, float size, Platform.Color color) =>
        Raylib.DrawTextEx(font, text, topLeft, size, Spacing(size), SceneRenderer.ToRaylib(color));

    /// <summary>The top of the debug readouts on the right: below the HUD's clock, which takes the top 150 units of a
    /// 1280x720 view and scales with the view as the HUD's canvas does.</summary>
    public static float ReadoutTop => 150f * MathF.Sqrt(Screen.Width / 1280f * (Screen.Height / 720f));

    /// <summary>The frame-time readout on the right below the clock, on a dark strip so it reads over any scene.</summary>
    public void DrawFrameTime(float frameSeconds, int drawCalls)
    {
        var text = $"{frameSeconds * 1000f:0.0} ms  {Raylib.GetFPS()} fps  {drawCalls} draws";
        const int size = 18;
        var sz = Measure(text, size);
        var pos = new Vector2(Screen.Width - sz.X - 10, ReadoutTop);
        Raylib.DrawRectangle((int)pos.X - 6, (int)pos.Y - 3, (int)sz.X + 12, (int)sz.Y + 6, new Raylib_cs.Color(0, 0, 0, 160));
        DrawText(text, pos, size, Platform.Color.White);
    }

    public void Dispose()
    {
        TextMetrics.Measurer = TextMetrics.Estimate;
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
