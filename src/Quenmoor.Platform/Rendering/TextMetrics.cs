using System.Numerics;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// The size of a text at a font size, in pixels. The window host installs its font's measure; without
/// one (headless) an average glyph width stands in, so layout stays deterministic in tests.
/// </summary>
public static class TextMetrics
{
    public const float FallbackGlyphWidth = 0.55f;

    private static Func<string, int, Vector2>? measure;

    static TextMetrics() => StaticState.Register(() => measure = null);

    public static void Install(Func<string, int, Vector2>? measurer) => measure = measurer;

    public static Vector2 Measure(string text, int size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        if (measure != null) return measure(text, size);
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            if (++current > longest) longest = current;
        }
        return new Vector2(longest * size * FallbackGlyphWidth, lines * size);
    }
}
