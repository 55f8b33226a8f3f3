using BuildingActs.LibraryGenerator.Pdf;

namespace BuildingActs.Library.Tests;

public sealed class LineBreakerTests
{
    // Every character is one unit wide and a space is one unit, so widths can be read off the text.
    private static double Measure(Word word) => word.Text.Length;

    private static List<string> Lines(string text, double first, double rest)
    {
        var words = LineBreaker.Split(text);
        return LineBreaker.Break(words, first, rest, Measure, 1)
            .Select(l => string.Join(' ', words.Skip(l.Start).Take(l.Count).Select(w => w.Text)))
            .ToList();
    }

    [Theory]
    [InlineData("aaa bbb ccc ddd", 7, 7, new[] { "aaa bbb", "ccc ddd" })]
    [InlineData("aaa bbb ccc ddd", 11, 7, new[] { "aaa bbb ccc", "ddd" })]
    [InlineData("aaa bbb ccc ddd", 3, 11, new[] { "aaa", "bbb ccc ddd" })]
    // A word longer than the line still gets a line of its own rather than being lost.
    [InlineData("aaa bbbbbbbbbb ccc", 7, 7, new[] { "aaa", "bbbbbbbbbb", "ccc" })]
    // A one-letter word moves to the next line with the word it belongs to.
    [InlineData("aaa w bbb ccc", 5, 9, new[] { "aaa", "w bbb ccc" })]
    [InlineData("aaaa i bbbb z cc", 6, 6, new[] { "aaaa", "i bbbb", "z cc" })]
    // ...unless it is alone on the line.
    [InlineData("w bbbbbbb", 3, 9, new[] { "w", "bbbbbbb" })]
    // Digits are not words to keep with the next one.
    [InlineData("ust. 1 stosuje", 6, 8, new[] { "ust. 1", "stosuje" })]
    public void Breaks_into_lines(string text, double first, double rest, string[] expected) =>
        Assert.Equal(expected, Lines(text, first, rest));

    [Fact]
    public void Marks_only_the_final_line_as_last()
    {
        var lines = LineBreaker.Break(LineBreaker.Split("aaa bbb ccc ddd eee"), 7, 7, Measure, 1);
        Assert.Equal([false, false, true], lines.Select(l => l.Last));
        Assert.Empty(LineBreaker.Break([], 7, 7, Measure, 1));
    }
}
