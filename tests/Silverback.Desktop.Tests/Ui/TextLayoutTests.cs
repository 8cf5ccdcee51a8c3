/*
 * Checks how text is split into lines and how line widths are measured. Fixed gives every
 * character the same width, so expected breaks can be counted by hand, and Lines turns the
 * returned ranges back into strings.
 */
using Silverback.Desktop.Ui;

namespace Silverback.Desktop.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every character is 10 pixels wide at size 10 and scales with the size.</summary>
    private sealed class Fixed : IGlyphMetrics
    {
        public float Advance(char c, float fontSize) => fontSize;
    }

    private static string[] Lines(string text, float width, bool wrap = true)
    {
        // Room for 16 lines; a longer expected result would be cut off here.
        var lines = new TextLine[16];
        int n = TextLayout.Layout(text, 10f, width, wrap, new Fixed(), lines);
        return [.. lines.Take(n).Select(l => text.Substring(l.Start, l.Length))];
    }

    /// <summary>
    /// At size 10 a width of 80 holds eight characters, so "one two" (70) fits and "three" moves
    /// down. A word too long for the line is cut at the width, and empty text still gives one empty
    /// line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 1000f, new[] { "hello world" })]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("", 100f, new[] { "" })]
    public void TextBreaksAtSpacesNewlinesAndOverlongWords(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void WithoutWrappingOnlyNewlinesBreak() =>
        Assert.Equal(["a long line", "next"], Lines("a long line\nnext", 20f, wrap: false));

    [Fact]
    public void LineWidthsAreMeasuredAndTheBufferLimitsTheLines()
    {
        var lines = new TextLine[2];
        int n = TextLayout.Layout("aa bb cc dd", 10f, 25f, true, new Fixed(), lines);
        Assert.Equal(2, n);
        // Two letters make 20; the space at the break isn't counted.
        Assert.Equal(20f, lines[0].Width);
        // The carriage return has no width, so five characters measure 40.
        Assert.Equal(40f, TextLayout.Measure("ab\rcd", 0, 5, 10f, new Fixed()));
    }
}
