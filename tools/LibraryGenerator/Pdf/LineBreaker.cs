namespace BuildingActs.LibraryGenerator.Pdf;

/// <summary>A word to set; <see cref="Bold"/> marks labels such as "Art. 5.".</summary>
public readonly record struct Word(string Text, bool Bold);

/// <summary>A line of words [Start, Start + Count) and whether it is the last line of its paragraph.</summary>
public readonly record struct Line(int Start, int Count, bool Last);

/// <summary>
/// Greedy line breaking. A one-letter word ("w", "z", "i") is kept with the word after it,
/// as Polish typesetting asks, unless that alone would overflow the line.
/// </summary>
public static class LineBreaker
{
    public static List<Line> Break(
        IReadOnlyList<Word> words, double firstWidth, double restWidth, Func<Word, double> measure, double space)
    {
        var lines = new List<Line>();
        var start = 0;
        while (start < words.Count)
        {
            var width = lines.Count == 0 ? firstWidth : restWidth;
            var end = start;
            var used = 0.0;
            while (end < words.Count)
            {
                var next = used + (end > start ? space : 0) + measure(words[end]);
                if (next > width && end > start)
                {
                    break;
                }
                used = next;
                end++;
            }
            if (end < words.Count && end - start > 1 && IsClinging(words[end - 1].Text))
            {
                end--;
            }
            lines.Add(new Line(start, end - start, end == words.Count));
            start = end;
        }
        return lines;
    }

    public static List<Word> Split(string text, bool bold = false)
    {
        var words = new List<Word>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            words.Add(new Word(part, bold));
        }
        return words;
    }

    private static bool IsClinging(string word) => word.Length == 1 && char.IsLetter(word[0]);
}
