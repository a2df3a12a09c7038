using System.Text;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// Breaks text into lines that fit a width: Chinese, Japanese and Korean text may break before any
/// character (but closing punctuation stays with the character before it), other text breaks at spaces
/// and after a hyphen, and a word longer than the width breaks where it must. '\n' always starts a new line.
/// </summary>
public static class TextWrapper
{
    /// <summary>Fills lines; true when a word had to be cut by characters (a smaller size may keep it whole).</summary>
    public static bool Wrap(string text, float fontSize, float maxWidth, ITextMeasurer measurer, List<string> lines)
    {
        lines.Clear();
        var cutWord = false;
        var line = new StringBuilder();
        var pendingSpace = false;
        var i = 0;
        while (i <= text.Length)
        {
            if (i == text.Length || text[i] == '\n')
            {
                lines.Add(line.ToString());
                line.Clear();
                pendingSpace = false;
                i++;
                if (i > text.Length) break;
                continue;
            }
            if (text[i] == ' ')
            {
                pendingSpace = line.Length > 0;
                i++;
                continue;
            }

            var end = UnitEnd(text, i);
            var unit = text.AsSpan(i, end - i);
            var candidate = line.Length == 0 ? unit.ToString() : line + (pendingSpace ? " " : "") + unit.ToString();
            if (line.Length == 0 || measurer.Measure(candidate, fontSize).X <= maxWidth)
            {
                line.Clear().Append(candidate);
            }
            else
            {
                lines.Add(line.ToString());
                line.Clear().Append(unit);
            }
            pendingSpace = false;

            // A single word wider than the line is cut by characters.
            while (line.Length > 1 && measurer.Measure(line.ToString(), fontSize).X > maxWidth)
            {
                var cut = LongestFit(line.ToString(), fontSize, maxWidth, measurer);
                // A lone character wider than the line (an emoji's surrogate pair) stays whole.
                if (cut >= line.Length) break;
                lines.Add(line.ToString(0, cut));
                line.Remove(0, cut);
                cutWord = true;
            }
            i = end;
        }
        return cutWord;
    }

    /// <summary>True for characters that may break on either side (CJK ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static bool IsClosingPunctuation(char c) => "，。！？、：；）》」』】〉…,.!?:;)".Contains(c);

    private static int UnitEnd(string text, int start)
    {
        var i = start;
        if (IsCjk(text[i]))
        {
            i++;
        }
        else
        {
            while (i < text.Length && text[i] != ' ' && text[i] != '\n' && !IsCjk(text[i]))
            {
                i++;
                // "Hongbao-Späher" may break after its hyphen.
                if (text[i - 1] == '-' && i - 1 > start && i < text.Length && char.IsLetter(text[i])) break;
            }
        }
        while (i < text.Length && IsClosingPunctuation(text[i])) i++;
        return i;
    }

    private static int LongestFit(string s, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        var n = 1;
        while (n < s.Length && measurer.Measure(s[..(n + 1)], fontSize).X <= maxWidth) n++;
        // Never cut between the two halves of a surrogate pair (emoji in nicknames).
        if (n < s.Length && char.IsHighSurrogate(s[n - 1]) && char.IsLowSurrogate(s[n])) n = n > 1 ? n - 1 : n + 1;
        return n;
    }
}
