namespace BuildingActs.FullText;

/// <summary>Polish counted nouns: 1 strona, 2–4 strony (but 12–14 stron), 5 stron.</summary>
public static class PolishWords
{
    public static string Count(int n, string one, string few, string many)
    {
        if (n == 1) return one;
        int units = n % 10, tens = n % 100;
        return units is >= 2 and <= 4 && tens is < 12 or > 14 ? few : many;
    }

    /// <summary>"1 strona", "3 strony", "12 stron".</summary>
    public static string Pages(int n) => $"{n} {Count(n, "strona", "strony", "stron")}";
}
