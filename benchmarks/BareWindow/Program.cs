using Raylib_cs;

// A bare raylib window of the game's size. Without arguments it draws one frame and closes (the start-up
// yardstick); "--seconds S" keeps drawing one window-sized texture at 30 frames a second for S seconds
// (the idle yardstick).
var seconds = args.Length == 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(450, 800, "bare");
Raylib.SetTargetFPS(30);
var image = Raylib.GenImageGradientLinear(450, 800, 0, new Color(20, 30, 60, 255), new Color(90, 60, 120, 255));
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
var start = Raylib.GetTime();
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexture(texture, 0, 0, Color.White);
    Raylib.EndDrawing();
} while (Raylib.GetTime() - start < seconds && !Raylib.WindowShouldClose());
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
