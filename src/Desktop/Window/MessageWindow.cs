/*
 * Runs a blocking raylib loop for a start-up message and reports by its return value whether the
 * message could be shown. Show opens the window, bakes a font from the characters it needs, breaks
 * the text once through Wrap, then calls Draw each frame until an exit condition ends the loop.
 * The font and the window live only inside that call, and the other methods get the font passed
 * in. SaveScreenshot reuses Draw on an off-screen target, so it has to run before the window
 * closes.
 */
using System.Numerics;
using FortuneMerge.Desktop.Rendering;
using FortuneMerge.Engine;
using Raylib_cs;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Window;

/// <summary>
/// A small window of its own that tells the player why the game cannot start (the data folder is in use,
/// read-only, full…), for a player who double-clicked the game and has no console to read. It stays until
/// closed (the button, Enter, Escape or the window's close box), or until --frames/--seconds run out.
/// </summary>
internal static class MessageWindow
{
    /// <summary>
    /// Layout is computed in these 600 by 340 units; the pointer is converted back to them before
    /// hit testing.
    /// </summary>
    public const int Width = 600;
    public const int Height = 340;
    private const int FontSize = 20;
    private const int Margin = 24;

    private static readonly Raylib_cs.Color Background = new(0x14, 0x1b, 0x3a, 255);
    private static readonly Raylib_cs.Color Card = new(0xff, 0xf6, 0xe5, 255);
    private static readonly Raylib_cs.Color Border = new(0xd9, 0x9a, 0x1e, 255);
    private static readonly Raylib_cs.Color Ink = new(0x4a, 0x2a, 0x12, 255);
    private static readonly Raylib_cs.Color ButtonTop = new(0xff, 0x9a, 0x24, 255);

    public const string ButtonText = "确定 OK";

    /// <summary>Shows the message when a display is there; returns false when no window could open.</summary>
    public static unsafe bool Show(string text, DesktopOptions options, ILogger log)
    {
        // Decided before raylib is touched, so a run without a display gets false and opens
        // nothing.
        if (options.Headless || !DisplayAvailable()) return false;
        RaylibLog.Install(options.Debug);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, WindowRunner.Title);
        if (!Raylib.IsWindowReady()) return false;
        Font font = default;
        try
        {
            Raylib.SetTargetFPS(30);
            // Takes Escape away from WindowShouldClose, which leaves the loop's own key check to
            // handle it.
            Raylib.SetExitKey(KeyboardKey.Null);
            var all = text + ButtonText;
            // Only these glyphs are baked into the font, so the button's label has to be part of
            // the set. Control characters such as line breaks are dropped, and each character is
            // loaded once.
            var codepoints = all.EnumerateRunes().Select(r => r.Value).Where(c => c >= 0x20).Distinct().ToArray();
            var bytes = File.ReadAllBytes(GameFont.FindFile());
            // Baked at 40 pixels and drawn at 20 or 22, so the text is scaled down, which the
            // bilinear filter smooths.
            font = Raylib.LoadFontFromMemory(".otf", bytes, FontSize * 2, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

            // The text starts 48 units from the left, so a width of 504 leaves the same 48 free on
            // the right.
            var lines = Wrap(font, text, Width - 4 * Margin);
            var button = new Rectangle(Width / 2f - 90, Height - Margin - 52, 180, 48);
            var frames = 0;
            var started = Raylib.GetTime();
            while (!Raylib.WindowShouldClose())
            {
                frames++;
                // The count is raised before this test: a limit of 3 draws three frames and leaves
                // on the fourth pass.
                if (options.Frames is { } f && frames > f) break;
                if (options.Seconds is { } s && Raylib.GetTime() - started >= s) break;
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)
                    || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) break;
                // If the window reports 1200 units across, the scale is 2 and a pointer at 600
                // maps to 300, the middle of the layout.
                var scale = new Vector2(Raylib.GetScreenWidth() / (float)Width, Raylib.GetScreenHeight() / (float)Height);
                var mouse = Raylib.GetMousePosition() / scale;
                if (Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(mouse, button)) break;

                Raylib.BeginDrawing();
                Draw(font, lines, button, Raylib.CheckCollisionPointRec(mouse, button));
                Raylib.EndDrawing();
            }
            if (options.Screenshot != null) SaveScreenshot(font, lines, button, options.Screenshot, log);
            return true;
        }
        catch (Exception e)
        {
            log.Warning("提示窗口无法显示: " + e.Message);
            return false;
        }
        finally
        {
            // The id stays 0 when loading was never reached. The font goes first because its
            // texture belongs to the graphics context that CloseWindow ends.
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }

    private static void Draw(Font font, List<string> lines, Rectangle button, bool hover)
    {
        Raylib.ClearBackground(Background);
        var card = new Rectangle(Margin / 2f, Margin / 2f, Width - Margin, Height - Margin);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, Card);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 8, 3f, Border);
        // Lines start at 36 and step by 28, so the eighth spans 232 to 252, just above the
        // button's top at 264.
        var y = (float)Margin * 1.5f;
        foreach (var line in lines)
        {
            Raylib.DrawTextEx(font, line, new Vector2(Margin * 2, y), FontSize, 0, Ink);
            y += FontSize * 1.4f;
        }
        Raylib.DrawRectangleRounded(button, 0.5f, 8, hover ? Raylib_cs.Color.Orange : ButtonTop);
        var size = Raylib.MeasureTextEx(font, ButtonText, FontSize + 2, 0);
        Raylib.DrawTextEx(font, ButtonText,
            new Vector2(button.X + (button.Width - size.X) / 2, button.Y + (button.Height - size.Y) / 2), FontSize + 2, 0, Raylib_cs.Color.White);
    }

    private static void SaveScreenshot(Font font, List<string> lines, Rectangle button, string path, ILogger log)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            Draw(font, lines, button, false);
            Raylib.EndTextureMode();
            Screenshot.Save(target, path, log);
        }
        catch (IOException e)
        {
            log.Warning(e.Message);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Lines that fit the width: at spaces for English, between any two characters for Chinese.</summary>
    internal static List<string> Wrap(Font font, string text, float width) =>
        Wrap(text, s => Raylib.MeasureTextEx(font, s, FontSize, 0).X, width);

    /// <summary>
    /// Takes the measuring function as a parameter, so the breaking rules work without a window or
    /// font. Empty paragraphs add no line.
    /// </summary>
    internal static List<string> Wrap(string text, Func<string, float> measure, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var rest = paragraph;
            while (rest.Length > 0)
            {
                var take = rest.Length;
                while (take > 1 && measure(rest[..take]) > width) take--;
                if (take < rest.Length)
                {
                    // Prefer a space, unless that leaves the line nearly empty (a long path has none).
                    var space = rest.LastIndexOf(' ', take - 1, take);
                    // With "hello world" and room for 8 characters, the space at 5 is past 4, so
                    // the line is "hello" and the rest "world". Otherwise the cut falls between
                    // characters, moved back by one when it would split a surrogate pair.
                    if (space > take / 2) take = space + 1;
                    else if (char.IsHighSurrogate(rest[take - 1])) take--;
                }
                lines.Add(rest[..take].TrimEnd());
                rest = rest[take..];
            }
        }
        return lines;
    }

    /// <summary>
    /// On Linux a display server announces itself through one of these variables; other systems
    /// count as having a display.
    /// </summary>
    private static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
