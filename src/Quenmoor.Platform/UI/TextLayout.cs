using System.Text;

namespace Quenmoor.Platform.UI;

/// <summary>Word wrapping by the current text metrics, so the backend's font decides where lines break.</summary>
public static class TextLayout
{
    /// <summary>The text with line breaks put between words so no line is wider than <paramref name="width"/>; a word
    /// wider than the width keeps a line of its own. Breaks already in the text stay.</summary>
    public static string Wrap(string text, float fontSize, float width)
    {
        if (string.IsNullOrEmpty(text) || !(width > 0f) || !(fontSize > 0f)) return text ?? "";
        var sb = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraphs[p].Split(' '))
            {
                if (line.Length == 0) { line.Append(word); continue; }
                string candidate = line + " " + word;
                if (TextMetrics.Measure(candidate, fontSize).X > width)
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Append(' ').Append(word);
                }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }
}
