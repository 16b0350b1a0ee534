namespace Throng.ConfigServer;

/// <summary>One line of a diff: kept, removed from the old text or added in the new, with its line numbers.</summary>
public sealed record DiffLine(char Mark, string Text, int? OldLine, int? NewLine)
{
    public const char Kept = ' ';
    public const char Removed = '-';
    public const char Added = '+';
}

/// <summary>
/// The lines two texts share, and those only one of them has: the longest common subsequence of their
/// lines, after the lines both begin and end with are set aside, so a change in a long document costs
/// only its own stretch.
/// </summary>
public static class LineDiff
{
    /// <summary>Beyond this many cells the middle is shown as removed, then added, rather than matched.</summary>
    private const long MostCells = 4_000_000;

    public static IReadOnlyList<DiffLine> Of(string oldText, string newText)
    {
        var a = Lines(oldText);
        var b = Lines(newText);
        var start = 0;
        while (start < a.Length && start < b.Length && a[start] == b[start]) start++;
        var endA = a.Length;
        var endB = b.Length;
        while (endA > start && endB > start && a[endA - 1] == b[endB - 1]) { endA--; endB--; }

        var diff = new List<DiffLine>();
        for (var i = 0; i < start; i++) diff.Add(new DiffLine(DiffLine.Kept, a[i], i + 1, i + 1));
        Middle(a, start, endA, b, start, endB, diff);
        for (int i = endA, j = endB; i < a.Length; i++, j++) diff.Add(new DiffLine(DiffLine.Kept, a[i], i + 1, j + 1));
        return diff;
    }

    private static void Middle(string[] a, int fromA, int toA, string[] b, int fromB, int toB, List<DiffLine> diff)
    {
        int n = toA - fromA, m = toB - fromB;
        if ((long)n * m > MostCells)
        {
            for (var i = fromA; i < toA; i++) diff.Add(new DiffLine(DiffLine.Removed, a[i], i + 1, null));
            for (var j = fromB; j < toB; j++) diff.Add(new DiffLine(DiffLine.Added, b[j], null, j + 1));
            return;
        }
        // common[i, j]: the longest common run of a[fromA + i..] and b[fromB + j..].
        var common = new int[n + 1, m + 1];
        for (var i = n - 1; i >= 0; i--)
            for (var j = m - 1; j >= 0; j--)
                common[i, j] = a[fromA + i] == b[fromB + j] ? common[i + 1, j + 1] + 1 : Math.Max(common[i + 1, j], common[i, j + 1]);
        int x = 0, y = 0;
        while (x < n || y < m)
        {
            if (x < n && y < m && a[fromA + x] == b[fromB + y])
            {
                diff.Add(new DiffLine(DiffLine.Kept, a[fromA + x], fromA + x + 1, fromB + y + 1));
                x++; y++;
            }
            else if (x < n && (y == m || common[x + 1, y] >= common[x, y + 1]))
            {
                diff.Add(new DiffLine(DiffLine.Removed, a[fromA + x], fromA + x + 1, null));
                x++;
            }
            else
            {
                diff.Add(new DiffLine(DiffLine.Added, b[fromB + y], null, fromB + y + 1));
                y++;
            }
        }
    }

    private static string[] Lines(string text) => text.Length == 0 ? [] : text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
}
