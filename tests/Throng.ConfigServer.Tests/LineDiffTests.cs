/*
 * Compares LineDiff.Of with an expected string for pairs of small texts. Each diff line is written
 * as its mark and text, joined by "|", and the line numbers are checked separately. The rows
 * include empty texts and texts that differ only in their line endings.
 */
namespace Throng.ConfigServer.Tests;

/// <summary>The console's line diff: every line of both texts, once, in order, each marked kept, removed or added.</summary>
public sealed class LineDiffTests
{
    [Theory]
    [InlineData("a\nb\nc", "a\nb\nc", " a| b| c")]
    [InlineData("a\nb\nc", "a\nx\nc", " a|-b|+x| c")]
    [InlineData("a\nb\nc", "a\nc", " a|-b| c")]
    [InlineData("a\nc", "a\nb\nc", " a|+b| c")]
    [InlineData("", "a\nb", "+a|+b")]
    [InlineData("a\nb", "", "-a|-b")]
    [InlineData("x\na\ny\nb\nz", "a\nq\nb", "-x| a|-y|+q| b|-z")]
    [InlineData("a\r\nb\r\n", "a\nb\n", " a| b")]
    public void Lines_are_matched_by_the_longest_common_run(string oldText, string newText, string expected)
    {
        var diff = LineDiff.Of(oldText, newText);

        Assert.Equal(expected, string.Join('|', diff.Select(l => l.Mark + l.Text)));
        // Numbers on each side must run from 1 without gaps; an added line has no old number and a
        // removed line no new one.
        Assert.Equal(Enumerable.Range(1, diff.Count(l => l.OldLine is not null)), diff.Where(l => l.OldLine is not null).Select(l => l.OldLine!.Value));
        Assert.Equal(Enumerable.Range(1, diff.Count(l => l.NewLine is not null)), diff.Where(l => l.NewLine is not null).Select(l => l.NewLine!.Value));
    }
}
