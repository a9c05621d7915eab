using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window, draws and closes: what any Raylib-cs program pays before its first picture, and how fast it can
// keep drawing. With no arguments: a 540x960 window and one frame. "rockfall-bare 1080x1920 1200" opens that size
// with the game's window flags and frame limit, draws 1200 frames and prints their rate, the floor to set the
// game's --verbose figures against.
var (width, height) = (540, 960);
var frames = 1;
if (args.Length > 0)
{
    var size = args[0].Split('x');
    if (size.Length != 2 || !int.TryParse(size[0], out width) || !int.TryParse(size[1], out height) || width <= 0 || height <= 0)
    {
        Console.Error.WriteLine("usage: rockfall-bare [WIDTHxHEIGHT] [FRAMES]");
        return 2;
    }
}
if (args.Length > 1 && (!int.TryParse(args[1], out frames) || frames <= 0))
{
    Console.Error.WriteLine("usage: rockfall-bare [WIDTHxHEIGHT] [FRAMES]");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (frames > 1) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(width, height, "bare");
if (frames > 1) Raylib.SetTargetFPS(60);
var started = Stopwatch.GetTimestamp();
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.DrawText("bare", 20, 20, 40, Color.White);
    Raylib.EndDrawing();
}
if (frames > 1)
{
    var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare: {frames} frames, {frames / seconds:0.0} fps"));
}
Raylib.CloseWindow();
return 0;
