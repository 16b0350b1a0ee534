namespace Throng.Desktop.Rendering;

/// <summary>
/// Breaks a label's text into the lines that fit its width: at each "\n", then after a space, or
/// between two Chinese characters (never before a closing mark such as "，" or "！"); a word longer
/// than the width is cut where it overflows.
/// </summary>
public static class TextWrap
{
    private const string NoBreakBefore = "，。！？：；、）》」』】…—,.!?:;)";

    public static List<string> Lines(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
            Wrap(paragraph, width, measure, lines);
        return lines;
    }

    private static void Wrap(string paragraph, float width, Func<string, float> measure, List<string> lines)
    {
        var start = 0;
        while (measure(paragraph[start..]) > width)
        {
            int fits = start + 1, lastBreak = -1;
            for (var end = start + 1; end <= paragraph.Length; end++)
            {
                if (measure(paragraph[start..end].TrimEnd()) > width) break;
                fits = end;
                if (end < paragraph.Length && BreaksBefore(paragraph, end)) lastBreak = end;
            }
            var cut = lastBreak > start ? lastBreak : fits;
            if (cut >= paragraph.Length) break;
            lines.Add(paragraph[start..cut].TrimEnd());
            start = cut;
            while (start < paragraph.Length && paragraph[start] == ' ') start++;
        }
        lines.Add(paragraph[start..]);
    }

    private static bool BreaksBefore(string text, int index)
    {
        var next = text[index];
        if (NoBreakBefore.Contains(next)) return false;
        var previous = text[index - 1];
        return previous == ' ' || IsWide(next) || IsWide(previous);
    }

    /// <summary>Chinese characters and their punctuation: a line may end between any two of them.</summary>
    private static bool IsWide(char c) => c >= '\u2E80' && c <= '\uFFEF';
}
