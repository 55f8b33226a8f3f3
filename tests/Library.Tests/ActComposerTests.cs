using BuildingActs.LibraryGenerator.Catalogue;
using System.Text.RegularExpressions;
using BuildingActs.LibraryGenerator.Text;

namespace BuildingActs.Library.Tests;

public sealed class ActComposerTests
{
    private const string PolishLetters = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";

    [Fact]
    public void Every_act_uses_every_polish_letter_in_both_cases()
    {
        var missing = new List<string>();
        foreach (var act in ActList.All.Append(LargeCatalogue.LongAct))
        {
            var text = string.Concat(ActComposer.Compose(act.Brief).AllText());
            var absent = PolishLetters.Where(c => !text.Contains(c)).ToArray();
            if (absent.Length > 0)
            {
                missing.Add($"{act.Stem}: {new string(absent)}");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Same_brief_gives_the_same_text_and_another_seed_another_text()
    {
        var brief = ActList.ByStem("45a").Brief;
        Assert.Equal(ActComposer.Compose(brief).AllText(), ActComposer.Compose(brief).AllText());
        Assert.NotEqual(ActComposer.Compose(brief).AllText(), ActComposer.Compose(brief with { Seed = brief.Seed + 1 }).AllText());
    }

    [Theory]
    [InlineData("12")]
    [InlineData("19")]
    [InlineData("45a")]
    public void Chapters_and_articles_are_numbered_in_one_sequence(string stem)
    {
        var act = ActComposer.Compose(ActList.ByStem(stem).Brief);
        Assert.Equal(Enumerable.Range(1, act.Chapters.Count), act.Chapters.Select(c => c.Number));
        var articles = act.Chapters.SelectMany(c => c.Articles).Select(a => a.Number).ToList();
        Assert.Equal(Enumerable.Range(1, articles.Count), articles);
        Assert.All(act.Chapters, c => Assert.NotEmpty(c.Articles));
        Assert.Equal("Przepisy ogólne", act.Chapters[0].Title);
        Assert.StartsWith("Przepisy", act.Chapters[^1].Title);
        Assert.Contains("wchodzi w życie", act.Chapters[^1].Articles[^1].Provisions[0].Text);
    }

    [Fact]
    public void Statutes_have_penal_provisions_and_regulations_do_not()
    {
        static bool HasPenal(string stem) =>
            ActComposer.Compose(ActList.ByStem(stem).Brief).Chapters.Any(c => c.Title == "Przepisy karne");
        Assert.True(HasPenal("12"));
        Assert.False(HasPenal("45"));
    }

    [Fact]
    public void Lists_end_their_points_with_semicolons_and_the_last_with_a_full_stop()
    {
        var act = ActComposer.Compose(ActList.ByStem("12").Brief);
        var lists = act.Chapters.SelectMany(c => c.Articles).SelectMany(a => a.Provisions).Where(p => p.Points.Count > 0).ToList();
        Assert.NotEmpty(lists);
        Assert.All(lists, p =>
        {
            Assert.EndsWith(":", p.Text);
            Assert.All(p.Points.SkipLast(1), point => Assert.EndsWith(";", point));
            Assert.EndsWith(".", p.Points[^1]);
        });
    }

    [Fact]
    public void Cross_references_point_at_earlier_paragraphs_and_articles()
    {
        var act = ActComposer.Compose(ActList.ByStem("45").Brief);
        foreach (var article in act.Chapters.SelectMany(c => c.Articles))
        {
            for (var i = 0; i < article.Provisions.Count; i++)
            {
                foreach (Match m in Regex.Matches(article.Provisions[i].Text, @"ust\. (\d+)"))
                {
                    Assert.InRange(int.Parse(m.Groups[1].Value), 1, i);
                }
                foreach (Match m in Regex.Matches(article.Provisions[i].Text, @"art\. (\d+)"))
                {
                    Assert.InRange(int.Parse(m.Groups[1].Value), 1, article.Number - 1);
                }
            }
        }
    }
}
