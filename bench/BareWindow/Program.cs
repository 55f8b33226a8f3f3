using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a window of the given size with the reader's window flags, draws one frame, and prints the
// Unix time in milliseconds at which that frame was shown; then closes. With "--rss SECONDS" after the size it
// draws frames for that long instead and prints "rss_mb N", its resident set: the floor of a window's memory.
int width = args.Length > 0 ? int.Parse(args[0]) : 540, height = args.Length > 1 ? int.Parse(args[1]) : 960;
double rssAfter = args.Length > 3 && args[2] == "--rss" ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0;
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
InitWindow(width, height, "bare");
if (!IsWindowReady()) return 1;
var shown = Stopwatch.StartNew();
do
{
    BeginDrawing();
    ClearBackground(Color.RayWhite);
    EndDrawing();
} while (shown.Elapsed.TotalSeconds < rssAfter);
if (rssAfter > 0)
{
    var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
    double kb = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    Console.WriteLine("rss_mb " + (kb / 1024).ToString("0.0", CultureInfo.InvariantCulture));
}
else Console.WriteLine(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
CloseWindow();
return 0;
