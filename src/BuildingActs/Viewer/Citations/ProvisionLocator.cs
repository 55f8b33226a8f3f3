using BuildingActs.Pdf;
using static BuildingActs.ProvisionMarkers;

namespace BuildingActs;

/// <summary>
/// Finds the provision a place of an act lies in, from the act's page texts: back from the place,
/// line by line, to the nearest article or paragraph heading ("Art. 11." or "§ 12." at a line's
/// start), then forward from that heading to the place, following its subsections ("2."), points
/// ("3)") and letters ("b)"). Only markers that start at or before the place count, so a place on
/// "Art. 11." itself is the article and one after "1. " is its first subsection. A chapter or annex
/// heading met before any article heading means the place lies in no article. A marker counts only
/// in its sequence (the first "1." or "1)" or "a)", then the next number or letter, or an inserted
/// "2a"), so a line that happens to begin with a year or a figure is not taken for a subsection.
/// </summary>
public static class ProvisionLocator
{
    /// <summary>The place's provision; null when it lies in none (no heading before it, or a chapter
    /// or annex heading first). <paramref name="missingPage"/> is the page whose text was needed but
    /// not given (<paramref name="pageText"/> answered null), or -1: with one missing the answer is null too.</summary>
    public static ProvisionPath? Locate(Func<int, string?> pageText, TextPosition place, out int missingPage)
    {
        missingPage = -1;
        if (place.Page < 0) return null;
        if (pageText(place.Page) is not { } text)
        {
            missingPage = place.Page;
            return null;
        }
        int index = Math.Clamp(place.Index, 0, text.Length);
        if (!FindHeading(pageText, place.Page, index, out var heading, out missingPage)) return null;
        return Follow(pageText, heading, place.Page, index);
    }

    /// <summary>The nearest unit heading at or before the place, walking back over line starts.</summary>
    private static bool FindHeading(Func<int, string?> pageText, int page, int index, out TextPosition heading, out int missingPage)
    {
        heading = default;
        missingPage = -1;
        string text = pageText(page)!;
        int lineStart = LineStart(text, index);
        while (true)
        {
            int end = LineEnd(text, lineStart);
            int at = SkipSpaces(text, lineStart, end);
            if (UnitHeading(text, at, end, out _, out _, out _))
            {
                heading = new TextPosition(page, at);
                return true;
            }
            if (IsSectionHeading(text, at, end)) return false;
            if (lineStart > 0)
            {
                lineStart = PreviousLine(text, lineStart);
                continue;
            }
            if (--page < 0) return false;
            if (pageText(page) is not { } previous)
            {
                missingPage = page;
                return false;
            }
            text = previous;
            lineStart = LineStart(text, text.Length);
        }
    }

    /// <summary>From the heading forward to the place, the subsection, point and letter in force.</summary>
    private static ProvisionPath Follow(Func<int, string?> pageText, TextPosition heading, int page, int index)
    {
        string text = pageText(heading.Page)!;
        int headingEnd = LineEnd(text, heading.Index);
        UnitHeading(text, heading.Index, headingEnd, out var unit, out var number, out int markerEnd);
        var path = new Walk(unit, number.ToString().ToLowerInvariant());
        // "Art. 3. 1. Obiekt…": the first subsection starts on the heading's line.
        int afterHeading = SkipSpaces(text, markerEnd, headingEnd);
        if (heading.Page < page || afterHeading <= index) path.Read(text, afterHeading, headingEnd);

        int lineStart = NextLine(text, headingEnd);
        for (int p = heading.Page; p <= page; p++)
        {
            if (p > heading.Page)
            {
                text = pageText(p)!;
                lineStart = 0;
            }
            while (lineStart < text.Length)
            {
                int end = LineEnd(text, lineStart);
                int at = SkipSpaces(text, lineStart, end);
                if (p == page && at > index) return path.Path;
                path.Read(text, at, end);
                lineStart = NextLine(text, end);
            }
        }
        return path.Path;
    }

    /// <summary>The levels in force while the unit's lines are read in order.</summary>
    private sealed class Walk(ArticleUnit unit, string number)
    {
        private string? _subsection, _point, _letter;

        public ProvisionPath Path => new(unit, number, _subsection, _point, _letter);

        /// <summary>Reads the marker at the line's start, if it is the next one of its level.</summary>
        public void Read(string text, int at, int end)
        {
            if (NumberMarker(text, at, end, out var marker, out _))
            {
                if (!Follows(_subsection, marker)) return;
                (_subsection, _point, _letter) = (marker.ToString(), null, null);
            }
            else if (PointMarker(text, at, end, out marker, out _))
            {
                if (!Follows(_point, marker)) return;
                (_point, _letter) = (marker.ToString(), null);
            }
            else if (LetterMarker(text, at, end, out marker, out _) && LetterFollows(_letter, marker))
            {
                _letter = marker.ToString();
            }
        }

        /// <summary>"1" first; then the next number ("3" after "2" or "2b") or one inserted after the current ("2a" after "2").</summary>
        private static bool Follows(string? current, ReadOnlySpan<char> next)
        {
            long n = Number(next, out int digits);
            if (current is null) return n == 1 && digits == next.Length;
            long c = Number(current, out int currentDigits);
            return n == c + 1 || n == c && next[digits..].SequenceCompareTo(current.AsSpan(currentDigits)) > 0;
        }

        /// <summary>"a" first; then the next letter ("c" after "b" or "bb") or one inserted after the current ("ba" after "b").</summary>
        private static bool LetterFollows(string? current, ReadOnlySpan<char> next)
        {
            if (current is null) return next is "a";
            return next.Length == 1 && next[0] == current[0] + 1
                   || next[0] == current[0] && next.Length > 1 && next.SequenceCompareTo(current) > 0;
        }

        /// <summary>The marker's leading number ("2" of "2a"), and how many digits it has.</summary>
        private static long Number(ReadOnlySpan<char> marker, out int digits)
        {
            digits = 0;
            while (digits < marker.Length && char.IsAsciiDigit(marker[digits])) digits++;
            return long.Parse(marker[..digits], provider: System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
