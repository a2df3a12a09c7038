using System.Text;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>One command of an input script: the verb and its arguments, with the line it came from.</summary>
public sealed record ScriptLine(int Number, string Verb, IReadOnlyList<string> Args)
{
    public override string ToString() => $"{Number}: {Verb} {string.Join(' ', Args)}";

    /// <summary>
    /// Reads a script: one command a line, words split at spaces, "double quotes" around a word that
    /// holds spaces, # starts a comment line. Verbs are matched without regard to case.
    /// </summary>
    public static List<ScriptLine> ParseAll(string text)
    {
        var lines = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var words = Split(line, number);
            lines.Add(new ScriptLine(number, words[0].ToLowerInvariant(), words.Skip(1).ToArray()));
        }
        return lines;
    }

    private static List<string> Split(string line, int number)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var quoted = false;
        var inWord = false;
        foreach (var ch in line)
        {
            if (ch == '"')
            {
                quoted = !quoted;
                inWord = true;
            }
            else if (!quoted && char.IsWhiteSpace(ch))
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
            }
            else
            {
                word.Append(ch);
                inWord = true;
            }
        }
        if (quoted) throw new FormatException($"line {number}: a quote is not closed");
        if (inWord) words.Add(word.ToString());
        return words;
    }
}
