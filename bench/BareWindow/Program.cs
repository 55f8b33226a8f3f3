using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a window of the given size with the reader's window flags, draws one frame, and prints the
// Unix time in milliseconds at which that frame was shown; then closes.
int width = args.Length > 0 ? int.Parse(args[0]) : 540, height = args.Length > 1 ? int.Parse(args[1]) : 960;
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
InitWindow(width, height, "bare");
if (!IsWindowReady()) return 1;
BeginDrawing();
ClearBackground(Color.RayWhite);
EndDrawing();
Console.WriteLine(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
CloseWindow();
return 0;
