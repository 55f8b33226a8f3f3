namespace BuildingActs.LibraryGenerator.Text;

/// <summary>The composed content of one act, before it is laid out on pages.</summary>
public sealed record ActText(TitleBlock Title, IReadOnlyList<Chapter> Chapters, Annex Annex)
{
    /// <summary>Every piece of text in reading order; used to check the letters an act contains.</summary>
    public IEnumerable<string> AllText()
    {
        yield return Title.TypeLine;
        if (Title.IssuerLine is not null)
        {
            yield return Title.IssuerLine;
        }
        yield return Title.DateLine;
        yield return Title.Subject;
        foreach (var chapter in Chapters)
        {
            yield return chapter.Title;
            foreach (var article in chapter.Articles)
            {
                foreach (var provision in article.Provisions)
                {
                    yield return provision.Text;
                    foreach (var point in provision.Points)
                    {
                        yield return point;
                    }
                }
            }
        }
        yield return Annex.Caption;
        yield return Annex.Heading;
        foreach (var item in Annex.Items)
        {
            yield return item.Label;
            yield return item.Text;
        }
    }
}

/// <param name="TypeLine">"USTAWA", "ROZPORZĄDZENIE".</param>
/// <param name="IssuerLine">"MINISTRA INFRASTRUKTURY" for regulations, none for statutes.</param>
/// <param name="DateLine">"z dnia 7 lipca 1994 r."</param>
/// <param name="Subject">"Prawo budowlane", "w sprawie warunków technicznych…".</param>
public sealed record TitleBlock(string TypeLine, string? IssuerLine, string DateLine, string Subject);

public sealed record Chapter(int Number, string Title, IReadOnlyList<Article> Articles)
{
    public string Heading => $"Rozdział {Number}.";

    public string OutlineTitle => $"{Heading} {Title}";
}

/// <summary>An article; with more than one provision they are numbered as paragraphs "1.", "2.".</summary>
public sealed record Article(int Number, IReadOnlyList<Provision> Provisions)
{
    public string Label => $"Art. {Number}.";
}

/// <summary>A paragraph; when it has points, <see cref="Text"/> is the lead-in ending with a colon.</summary>
public sealed record Provision(string Text, IReadOnlyList<string> Points);

public sealed record Annex(string Caption, string Heading, IReadOnlyList<AnnexItem> Items);

/// <param name="Label">An upper-case rubric such as "ŹRÓDŁA CIEPŁA".</param>
public sealed record AnnexItem(string Label, string Text);
