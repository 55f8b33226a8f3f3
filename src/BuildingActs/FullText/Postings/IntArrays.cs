namespace BuildingActs.FullText.Postings;

/// <summary>Fills for the search's arrays of ints. The framework's fill is written for the machine's vector width,
/// so it cannot be compiled ahead with the program: a command-line search would compile it at every start.</summary>
internal static class IntArrays
{
    public static void Fill(int[] array, int value)
    {
        for (int i = 0; i < array.Length; i++) array[i] = value;
    }
}
