/*
 * Sets a label's text and font size together so that the text fits a width. Fit has Wrap break the
 * text at the current size and LongestLine measure the result, and repeats this with smaller
 * letters until it fits or the least size is reached.
 */
using System.Text;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Fits a text into a width: breaks it between words onto at most
/// <c>maxLines</c> lines, and makes the letters smaller (down to a least size) until the longest line fits.</summary>
public static class TextFit
{
    public static void Fit(UIText text, string value, float width, float baseSize, float minSize, int maxLines = 2)
    {
        ArgumentNullException.ThrowIfNull(text);
        value ??= string.Empty;
        float size = baseSize;
        string best = value;
        while (true)
        {
            // Wraps the original value afresh, since breaks chosen for larger letters may not suit
            // smaller ones.
            best = Wrap(value, width, size, text.Bold, maxLines);
            // At minSize the text is accepted even if still too wide, which ends the loop.
            if (LongestLine(best, size, text.Bold) <= width || size <= minSize)
            {
                break;
            }

            // From 20 with a minSize of 17.5 the sizes tried are 20, 19, 18, 17.5.
            size = MathF.Max(minSize, size - 1f);
        }

        text.FontSize = size;
        text.Text = best;
    }

    private static float LongestLine(string s, float size, bool bold)
    {
        float longest = 0f;
        foreach (var line in s.Split('\n'))
        {
            longest = MathF.Max(longest, UIText.Measurer(line, size, bold).X);
        }

        return longest;
    }

    private static string Wrap(string value, float width, float size, bool bold, int maxLines)
    {
        // Returned untouched, so repeated spaces survive here but collapse below.
        if (maxLines <= 1 || UIText.Measurer(value, size, bold).X <= width)
        {
            return value;
        }

        var words = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var sb = new StringBuilder();
        var line = new StringBuilder();
        int lines = 1;
        foreach (var w in words)
        {
            string trial = line.Length == 0 ? w : line + " " + w;
            // The last allowed line takes all remaining words, however wide; a single overlong
            // word is not split.
            if (line.Length > 0 && lines < maxLines && UIText.Measurer(trial, size, bold).X > width)
            {
                sb.Append(line).Append('\n');
                line.Clear().Append(w);
                lines++;
            }
            else
            {
                line.Clear().Append(trial);
            }
        }

        sb.Append(line);
        return sb.ToString();
    }
}
