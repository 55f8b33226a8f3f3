using BuildingActs;

// Works on the favourites file of the data folder that BUILDINGACTS_DATA names, as a second window would.
//   changes TAG COUNT   after a line on standard input, makes COUNT changes: adds "TAG i" and, every third
//                       step, removes the entry added just before
//   hold                opens the file exclusively, says "locked" and keeps it until standard input closes
//   lock                takes the file's change lock, as a change in progress holds it, says "locked" and
//                       keeps it until standard input closes
//   get                 prints how many favourites are stored
//   add NAME PATH       adds one favourite
// A failure prints the exception's type on standard output and exits with 1.
try
{
    switch (args[0])
    {
        case "changes":
            var tag = args[1];
            var count = int.Parse(args[2]);
            Console.WriteLine("ready");
            Console.ReadLine();
            for (var i = 0; i < count; i++)
            {
                if (i % 3 == 2) Favourites.Remove(Name(tag, i - 1), PathOf(tag, i - 1));
                else Favourites.Add(Name(tag, i), PathOf(tag, i));
            }
            break;
        case "hold":
            using (new FileStream(Favourites.filePath, FileMode.Open, FileAccess.Read, FileShare.None))
            {
                Console.WriteLine("locked");
                Console.In.ReadToEnd();
            }
            break;
        case "lock":
            using (BuildingActs.Engine.SharedFile.Lock(Favourites.filePath))
            {
                Console.WriteLine("locked");
                Console.In.ReadToEnd();
            }
            break;
        case "get":
            Console.WriteLine(Favourites.Get().Count);
            break;
        case "add":
            Favourites.Add(args[1], args[2]);
            break;
        default:
            throw new ArgumentException($"Unknown command {args[0]}.");
    }
    return 0;
}
catch (Exception e)
{
    Console.WriteLine(e.GetType().Name);
    Console.Error.WriteLine(e);
    return 1;
}

static string Name(string tag, int i) => $"{tag} {i}";

static string PathOf(string tag, int i) => $"dokumenty/{tag}-{i}.pdf";
