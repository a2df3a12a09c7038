using System.Numerics;
using FortuneMerge.Desktop.Audio;
using FortuneMerge.Desktop.Rendering;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine;
using FortuneMerge.Platform;
using Raylib_cs;

namespace FortuneMerge.Desktop.Window;

/// <summary>
/// The native window: resizable, 450×800 to start, high-DPI aware, 60 frames a second. The 720×1280
/// logical screen is drawn into a render texture and letterboxed into whatever shape the window has.
/// </summary>
internal static class WindowRunner
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    public const string Title = "招财合合乐";

    private static readonly Raylib_cs.Color Bars = new(8, 11, 28, 255);

    public static int Run(DesktopSession session, DataFolder folder, SqlitePreferenceStore prefs, DesktopOptions options)
    {
        // Without a display the native window cannot open, and that failure cannot be caught.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("没有图形显示 (DISPLAY 未设置): 请用 --headless 运行, 或在 xvfb-run 下运行");
            return DesktopApp.ExitFailure;
        }

        RaylibLog.Install(options.Debug);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("窗口无法打开 (图形驱动或显示不可用)");
            return DesktopApp.ExitFailure;
        }

        GameFont? font = null;
        RaylibSpritePainter? painter = null;
        RaylibRenderer? renderer = null;
        RaylibAudioDevice? audio = null;
        Host? host = null;
        try
        {
            Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
            DesktopHabits.RestorePlacement(prefs, DefaultWidth / 3, DefaultHeight / 3);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it closes pop-ups)
            Raylib.SetTargetFPS(60);

            font = GameFont.Load(GameFont.FindFile());
            painter = new RaylibSpritePainter();
            renderer = new RaylibRenderer(font, painter);
            audio = new RaylibAudioDevice(() => host?.Time.RealTime ?? 0);

            var services = DesktopApp.OpenServices(folder, prefs, audio, out var device);
            device.ClipboardProvider = new RaylibClipboard();
            host = new Host(services) { TextMeasurer = renderer };
            device.MainThread = host;
            host.AddSystem(FrameStage.EndOfFrame, audio);

            var pendingShots = new List<string>();
            session.Start(host, pendingShots.Add, folder.Path);
            var input = new RaylibInput();

            var closed = false;
            var focus = new WindowFocus();
            while (!session.ShouldStop)
            {
                if (Raylib.WindowShouldClose())
                {
                    closed = true;
                    break;
                }
                focus.Update(host, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                var box = Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), host.ScreenSize);
                input.Poll(host.Input, box);
                session.BeforeFrame();

                // Real time between frames, but never a jump longer than a tenth of a second (a drag of the window).
                var dt = Raylib.GetFrameTime();
                host.Step(dt is > 0f and < 0.1f ? dt : dt >= 0.1f ? 0.1f : DesktopApp.FixedStep);

                DesktopHabits.AfterStep(host, pendingShots);
                SceneRenderer.Render(host, renderer);
                foreach (var shot in pendingShots) Screenshot.Save(renderer.Canvas, shot);
                pendingShots.Clear();
                Present(renderer.Canvas, box);
            }
            if (closed) Log.Info("窗口已关闭");
            DesktopHabits.RememberPlacement(prefs);
            if (options.Screenshot != null)
            {
                if (renderer.Canvas.Id == 0) SceneRenderer.Render(host, renderer);
                Screenshot.Save(renderer.Canvas, options.Screenshot);
            }
            return session.Finish();
        }
        finally
        {
            if (host is { IsDisposed: false }) host.Dispose();
            audio?.Dispose();
            renderer?.Dispose();
            painter?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void Present(RenderTexture2D canvas, Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        var (x, y, w, h) = box.Target;
        // Negative source height: render textures are stored bottom-up.
        Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height),
            new Rectangle(x, y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }
}
