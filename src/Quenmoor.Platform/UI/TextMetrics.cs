using System.Numerics;

namespace Quenmoor.Platform.UI;

/// <summary>
/// Text measurement for layout. Headless it estimates half the font size per character and one font size per line;
/// the desktop backend replaces <see cref="Measurer"/> with its font's metrics.
/// </summary>
public static class TextMetrics
{
    public static readonly Func<string, float, Vector2> Estimate = static (text, size) =>
    {
        int longest = 0, lines = 1, run = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
        return new Vector2(0.5f * size * longest, size * lines);
    };

    static TextMetrics() => StaticState.Register(() => Measurer = Estimate);

    public static Func<string, float, Vector2> Measurer { get; set; } = Estimate;

    public static Vector2 Measure(string text, float fontSize) => Measurer(text ?? "", fontSize);
}
