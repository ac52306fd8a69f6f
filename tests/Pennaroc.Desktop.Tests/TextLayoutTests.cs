/*
 * Checks line breaking, width scaling and shrink-to-fit with a fixed-width font, so expected
 * widths follow from character counts. The layout writes start, length and width entries into a
 * list the caller supplies, and the tests cut the text by them.
 */
using Pennaroc.Desktop.Ui;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide.</summary>
    private readonly struct Mono : IGlyphMetrics
    {
        public float Advance(int codepoint) => 10f;
    }

    /// <summary>
    /// Turns the entries back into strings and checks on the way that a line's width covers exactly
    /// the characters it keeps, without the spaces dropped at a break.
    /// </summary>
    private static List<string> Lines(string text, bool wrap, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, wrap, width, new Mono(), 1f, lines);
        var result = new List<string>();
        foreach (var l in lines)
        {
            Assert.Equal(l.Length * 10f, l.Width, 3);
            result.Add(text.Substring(l.Start, l.Length));
        }
        return result;
    }

    /// <summary>
    /// "Drive to" is exactly 80 px and still fits. Empty text gives one empty line, and a newline
    /// at the end opens another.
    /// </summary>
    [Theory]
    [InlineData("Drive to the fire", 80f, new[] { "Drive to", "the fire" })]
    [InlineData("Drive to the fire", 1000f, new[] { "Drive to the fire" })]
    [InlineData("Extinguisher", 50f, new[] { "Extin", "guish", "er" })]
    [InlineData("Go  now", 30f, new[] { "Go", "now" })]
    [InlineData("one\ntwo three", 60f, new[] { "one", "two", "three" })]
    [InlineData("", 50f, new[] { "" })]
    [InlineData("end\n", 50f, new[] { "end", "" })]
    public void wraps_at_spaces_and_splits_only_words_too_long_for_a_line(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, wrap: true, width));
    }

    [Fact]
    public void without_wrapping_only_newlines_break()
    {
        Assert.Equal(["a long line that overflows", "b"], Lines("a long line that overflows\nb", wrap: false, 20f));
    }

    [Fact]
    public void scale_multiplies_widths()
    {
        var lines = new List<TextLine>();
        // A width of 0 does no harm because wrapping is off.
        TextLayout.Layout("abcd", false, 0, new Mono(), 0.5f, lines);
        Assert.Equal(20f, lines[0].Width, 3);
    }

    /// <summary>
    /// At size 15 seven characters fit into 118 px. "Extraordinary" has 13, so it needs a size of
    /// at most 118 / 13 = 9.07.
    /// </summary>
    [Theory]
    [InlineData("2. Bakery", false)]                      // two short lines fit at its own size
    [InlineData("38. Harbour warehouse roof", true)]      // four lines at 15: smaller until they fit the box
    [InlineData("41. Extraordinary", true)]               // a word too long for the line: smaller until it fits whole
    public void A_text_that_shrinks_to_fit_gets_smaller_only_where_its_box_needs_it(string text, bool shrinks)
    {
        var lines = new List<TextLine>();
        // The box of a board tile's name: 118 × 44 at 1×; Mono is 10 px a character at size 10.
        float size = TextLayout.FitSize(text, 118f, 44f, new Mono(), 10f, 15f, 8f, lines);
        if (shrinks) Assert.InRange(size, 8f, 14.9f);
        else Assert.Equal(15f, size);
        // Finds lines cut inside a word: a non-space on both sides of the break.
        Assert.DoesNotContain(lines, l => l.Length > 0 && text[l.Start + l.Length - 1] != ' ' && l.Start + l.Length < text.Length &&
            text[l.Start + l.Length] != ' ');
        // The last line adds its bare size, without line spacing.
        Assert.True(size * TextLayout.LineSpacing * (lines.Count - 1) + size <= 44f);
        Assert.All(lines, l => Assert.True(l.Width <= 118f + 0.01f));
    }
}
