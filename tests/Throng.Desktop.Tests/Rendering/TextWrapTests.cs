/*
 * Pins down how TextWrap.Lines splits text for a given width, using a fixed-width Measure so that
 * expected breaks can be counted by hand. Latin and Chinese cases compare exact lines, and the
 * last test checks the width limit and that no text is lost.
 */
using Throng.Desktop.Rendering;

namespace Throng.Desktop.Tests.Rendering;

public sealed class TextWrapTests
{
    /// <summary>Every character is 10 units wide, so a width of 100 holds ten of them.</summary>
    private static float Measure(string text) => text.Length * 10f;

    /// <summary>
    /// At 110, eleven characters fit: "Sweep left" takes 10, and adding " and" would make 14, so
    /// the break falls at the space, which is dropped. A newline breaks even when there is room,
    /// and empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Keep to the middle.", 200f, new[] { "Keep to the middle." })]
    [InlineData("No rails here: runners fall.", 150f, new[] { "No rails here:", "runners fall." })]
    [InlineData("Watch a short video\nfor a tip.", 1000f, new[] { "Watch a short video", "for a tip." })]
    [InlineData("Sweep left and right", 110f, new[] { "Sweep left", "and right" })]
    [InlineData("Unbreakablewordhere", 100f, new[] { "Unbreakabl", "ewordhere" })]
    [InlineData("", 100f, new[] { "" })]
    public void Latin_text_breaks_at_spaces_and_long_words_where_they_overflow(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextWrap.Lines(text, width, Measure));

    /// <summary>
    /// In the second case six characters fit, but the colon would then open the next line, so the
    /// character before it moves down too and the first line keeps five.
    /// </summary>
    [Theory]
    [InlineData("这里没有护栏走中间", 40f, new[] { "这里没有", "护栏走中", "间" })]
    [InlineData("这里没有护栏：走中间", 60f, new[] { "这里没有护", "栏：走中间" })]
    [InlineData("左右扫过，别落下", 40f, new[] { "左右扫", "过，别落", "下" })]
    public void Chinese_text_breaks_between_characters_but_never_before_a_closing_mark(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextWrap.Lines(text, width, Measure));

    [Fact]
    public void Every_line_fits_the_width()
    {
        const string hint = "No rails here: runners who step off the road fall. Keep to the middle.";
        var lines = TextWrap.Lines(hint, 120f, Measure);
        Assert.All(lines, line => Assert.True(Measure(line) <= 120f, line));
        // Joining with spaces restores the hint only because no word exceeds twelve characters, so
        // no break falls inside a word.
        Assert.Equal(hint, string.Join(" ", lines));
    }
}
