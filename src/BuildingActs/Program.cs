namespace BuildingActs;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Akty budowlane");
        return 0;
    }
}
