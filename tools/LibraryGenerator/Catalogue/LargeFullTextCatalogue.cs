using System.Globalization;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>
/// The full-text benchmark's library: <see cref="ActCount"/> distinct acts, the shipped ones and nine
/// variants of each (<see cref="ActVariants"/>), every one with a file of its own whose text is its
/// own, so the index holds as many different acts as the catalogue lists. Variant k of act "12a" is
/// numbered "k012a", dated k years earlier.
/// </summary>
public static class LargeFullTextCatalogue
{
    public const int Rounds = 10;
    public static int ActCount => ActList.All.Count * Rounds;

    public static Library Build()
    {
        var acts = new List<Act>(ActCount);
        for (var round = 0; round < Rounds; round++)
            foreach (var act in ActList.All)
                acts.Add(round == 0 ? act : ActVariants.Of(act, VariantStem(act.Stem, round), round));
        return BenchmarkTree.Build(acts, structureGroups: 5, otherGroups: 5, seed: 1750);
    }

    private static string VariantStem(string stem, int round)
    {
        var digits = stem.TrimEnd('a');
        return round.ToString(CultureInfo.InvariantCulture)
               + int.Parse(digits, CultureInfo.InvariantCulture).ToString("D3", CultureInfo.InvariantCulture)
               + stem[digits.Length..];
    }
}
