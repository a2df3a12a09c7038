using System.Diagnostics;
using Raylib_cs;

// A bare raylib window of the game's size. Without arguments it draws one frame and closes (the start-up
// yardstick); "--seconds S" keeps drawing one window-sized texture at 30 frames a second for S seconds
// (the idle yardstick); "--frames N" draws N such frames, one every 33 ms, and prints the median and the
// slowest time one took from its start to its hand-over to the window (the yardstick of a frame that changes
// the whole window).
var seconds = args.Length == 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
var frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(450, 800, "bare");
Raylib.SetTargetFPS(frames > 0 ? 0 : 30);
var image = Raylib.GenImageGradientLinear(450, 800, 0, new Color(20, 30, 60, 255), new Color(90, 60, 120, 255));
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
var start = Raylib.GetTime();
var times = new List<double>();
do
{
    var t0 = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexture(texture, 0, 0, Color.White);
    Raylib.EndDrawing();
    if (frames == 0) continue;
    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    Thread.Sleep(33);
} while ((Raylib.GetTime() - start < seconds || times.Count < frames) && !Raylib.WindowShouldClose());
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
if (frames > 0)
{
    times.Sort();
    Console.WriteLine($"frames {times.Count}: median {times[times.Count / 2]:0.00} ms, slowest {times[^1]:0.00} ms");
}
