using BuildingActs.Bench;

// Benchmarks print one line per figure, "name value", so runs can be compared and quoted.
// Usage: dotnet run -c Release --project bench/Bench -- SUITE [SUITE...]   (no suite: all)
if (args is [ReaderMemory.ChildArgument]) return ReaderMemory.Child();

var suites = new Dictionary<string, Action<Report>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineSuite.Run,
    ["ui"] = UiSuite.Run,
    ["pdf"] = PdfSuite.Run,
    ["catalogue"] = CatalogueSuite.Run,
    ["browse"] = BrowseSuite.Run,
    ["network"] = NetworkSuite.Run,
    ["text"] = TextSuite.Run,
    ["fulltext"] = FullTextSuite.Run,
    ["cli"] = CliWarm.Run,
};

var chosen = args.Length == 0 ? suites.Keys.ToArray() : args;
var report = new Report();
foreach (var name in chosen)
{
    if (!suites.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"Unknown suite '{name}'. Suites: {string.Join(", ", suites.Keys)}");
        return 2;
    }
    run(report);
}
return 0;
