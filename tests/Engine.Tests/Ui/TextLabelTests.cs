using BuildingActs.Engine;

namespace Engine.Tests.Ui;

public class TextLabelTests
{
    private const string Title =
        "Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, " +
        "jakim powinny odpowiadać budynki i ich usytuowanie";

    private static (UiScene ui, TextLabel label) Show(string text, float width, float height, Action<TextLabel>? setUp = null)
    {
        var ui = new UiScene();
        TextLabel label = null!;
        ui.Build(() =>
        {
            label = UiScene.Label(ui.Box("title", ui.Canvas, 100, 100, width, height), text);
            setUp?.Invoke(label);
        });
        return (ui, label);
    }

    /// <summary>The glyphs drawn, line by line (grouped by baseline, top first).</summary>
    private static List<List<GlyphPlacement>> DrawnLines(UiScene ui) =>
        ui.DrawList.Glyphs.ToArray().GroupBy(g => g.Baseline.Y).OrderByDescending(l => l.Key).Select(l => l.ToList()).ToList();

    private static void AssertInside(UiScene ui, TextLabel label)
    {
        var rect = label.Transform.WorldRect;
        foreach (var command in ui.DrawList.Commands)
        {
            if (command.Kind != DrawKind.Glyphs) continue;
            foreach (var g in ui.DrawList.Glyphs.Slice(command.Start, command.Count))
            {
                Assert.InRange(g.Baseline.X, rect.X - 0.5f, rect.XMax);
                Assert.InRange(g.Baseline.X + command.Font!.Advance(g.Codepoint) * command.FontSize, rect.X, rect.XMax + 0.5f);
            }
        }
    }

    /// <summary>The lines the layout makes at 40 units of the regular font, joined by "|".</summary>
    private static string LaidOut(string text, float width)
    {
        var layout = new TextLayout();
        layout.Update(text, false, Fonts.Regular, Fonts.Bold, 40, 1, width, 0, float.PositiveInfinity);
        return string.Join("|", layout.Lines.Select(line =>
            string.Concat(layout.Glyphs.Skip(line.Start).Take(line.Count).Select(g => char.ConvertFromUtf32(g.Codepoint)))));
    }

    [Theory]
    // text, width in units of the line, the lines
    [InlineData("Konstrukcyjno-budowlana", 16, "Konstrukcyjno-|budowlana")]
    [InlineData("Specjalność konstrukcyjno-budowlana", 16, "Specjalność|konstrukcyjno-|budowlana")]
    [InlineData("Specjalność konstrukcyjno-budowlana", 26, "Specjalność konstrukcyjno-|budowlana")]
    [InlineData("Ustawa - Prawo budowlane", 9, "Ustawa -|Prawo|budowlane")]
    // a word longer than the line: broken where the line ends, as nothing better is there
    [InlineData("Przeciwpożarowa", 8, "Przeciwpo|żarowa")]
    public void Lines_break_at_spaces_and_after_hyphens_inside_words_and_mid_word_only_for_a_word_longer_than_the_line(
        string text, int ems, string expected)
    {
        // Widths in multiples of a letter's, so the rows read as the breaks they expect.
        float width = ems * Fonts.Regular.Advance('n') * 40 + 1;
        Assert.Equal(expected, LaidOut(text, width));
    }

    [Fact]
    public void A_long_title_wraps_at_word_boundaries_within_the_width_and_its_preferred_height_counts_the_lines()
    {
        var (ui, label) = Show(Title, 600, 400);
        var lines = DrawnLines(ui);

        Assert.True(lines.Count >= 4, $"{lines.Count} lines");
        Assert.Equal(label.LineCount, lines.Count);
        Assert.Equal(lines.Count * Fonts.Regular.LineHeight * 40, label.PreferredHeight, 3);
        AssertInside(ui, label);

        // Nothing lost or doubled, and every break falls between words.
        string Chars(IEnumerable<GlyphPlacement> gs) => string.Concat(gs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.Equal(Title.Replace(" ", ""), string.Concat(lines.Select(Chars)));
        var wordEnds = new HashSet<int>();
        int at = 0;
        foreach (var word in Title.Split(' ')) wordEnds.Add(at += word.Length);
        at = 0;
        foreach (var line in lines) Assert.Contains(at += line.Count, wordEnds);

        for (int i = 1; i < lines.Count; i++)
            Assert.InRange(lines[i - 1][0].Baseline.Y - lines[i][0].Baseline.Y, Fonts.Regular.LineHeight * 40 - 1, Fonts.Regular.LineHeight * 40 + 1);
    }

    [Fact]
    public void Bold_runs_are_drawn_in_the_bold_font_and_the_tags_are_not_shown()
    {
        var (ui, label) = Show("Ustawa <b>Prawo budowlane</b> z dnia 7 lipca 1994 r.", 1000, 100);

        var runs = ui.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Glyphs)
            .Select(c => (Font: c.Font!, Text: string.Concat(ui.DrawList.Glyphs.Slice(c.Start, c.Count).ToArray().Select(g => (char)g.Codepoint))))
            .ToList();
        Assert.Equal(new[] { (Fonts.Regular, "Ustawa"), (Fonts.Bold, "Prawobudowlane"), (Fonts.Regular, "zdnia7lipca1994r.") }, runs);
        Assert.Equal("Ustawa Prawo budowlane z dnia 7 lipca 1994 r.", label.PlainText);
    }

    public static TheoryData<string, int, TextOverflow, float, int, bool> Limits => new()
    {
        // case, max lines, overflow, height in lines, lines shown, ends in an ellipsis
        { "no limit", 0, TextOverflow.Overflow, 1, 6, false },
        { "two lines at most", 2, TextOverflow.Overflow, 10, 2, true },
        { "as many whole lines as the height takes", 0, TextOverflow.Ellipsis, 2.6f, 2, true },
        { "the lower of the two limits", 3, TextOverflow.Ellipsis, 10, 3, true },
        { "a limit above the text's lines cuts nothing", 9, TextOverflow.Ellipsis, 10, 6, false },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Limits_cut_the_text_to_whole_lines_ending_in_an_ellipsis_within_the_width(
        string @case, int maxLines, TextOverflow overflow, float heightInLines, int shown, bool ellipsis)
    {
        var (ui, label) = Show(Title, 600, heightInLines * Fonts.Regular.LineHeight * 40, l => { l.MaxLines = maxLines; l.Overflow = overflow; });

        var lines = DrawnLines(ui);
        Assert.True(lines.Count == shown, $"{@case}: {lines.Count} lines");
        Assert.Equal(ellipsis, lines[^1][^1].Codepoint == '…');
        Assert.Equal(ellipsis ? 1 : 0, ui.DrawList.Glyphs.ToArray().Count(g => g.Codepoint == '…'));
        AssertInside(ui, label);
    }
}
