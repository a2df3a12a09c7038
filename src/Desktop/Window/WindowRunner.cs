using System.Diagnostics;
using System.Numerics;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Desktop.Audio;
using FortuneMerge.Desktop.Rendering;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine;
using FortuneMerge.Game;
using FortuneMerge.Platform;
using Raylib_cs;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Window;

/// <summary>
/// The native window: resizable, 450×800 to start, high-DPI aware, 30 frames a second. The 720×1280
/// logical screen is drawn straight into it at its own resolution, letterboxed into whatever shape it has.
/// </summary>
internal static class WindowRunner
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    public const string Title = "招财合合乐";

    /// <summary>What the game asks of the platform: an idle merge board needs no more.</summary>
    public const int FramesPerSecond = 30;

    /// <summary>How long start-up may run its frames back to back (a start that waits on something else then keeps the rate).</summary>
    private const double UnpacedLoadingSeconds = 10;

    /// <summary>Painted sprites are uploaded this long a frame at most, so no frame stalls on them.</summary>
    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(3);

    /// <summary>Painted sprites of earlier runs, in the data folder.</summary>
    public const string SpriteCacheFolder = "cache/sprites";

    /// <summary>The font atlas of earlier runs, in the data folder.</summary>
    public const string FontCacheFolder = "cache/font";

    /// <summary>
    /// A frame that came later than the frame rate wants is said in the debug log, with what its work cost
    /// (the game's update and the drawing; the wait for the next tick not counted).
    /// </summary>
    private static void ReportSlowFrame(Host host, float interval, TimeSpan stepped, TimeSpan drawn)
    {
        if (!host.Services.DebugLog || interval < 1.1f / FramesPerSecond) return;
        host.Logger(typeof(WindowRunner)).Debug($"帧 {host.Time.FrameCount - 1} 用时 {interval * 1000:0} ms (更新 {stepped.TotalMilliseconds:0} ms, 显示 {drawn.TotalMilliseconds:0} ms)");
    }

    /// <summary>
    /// Once every picture is painted (and uploaded, or parked in the cache): what painting them borrowed goes, and one compacting
    /// collection hands the start-up's garbage (decoded caches, painting canvases, mip chains) back to the
    /// system, in the idle part of a frame. Without it the heap stays at its start-up peak for the whole run.
    /// </summary>
    /// <summary>How long the first screen stands before start-up's garbage is collected.</summary>
    private const float SettleAfterSeconds = 1f;

    private static bool Settle(SpriteTextures sprites, ILogger log)
    {
        var start = Stopwatch.GetTimestamp();
        var before = GC.GetGCMemoryInfo().HeapSizeBytes;
        PaintBuffers.Drop();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (log.IsEnabled(LogLevel.Debug))
            log.Debug($"图片已全部备好 (已上传 {sprites.UploadedCount}, 留在缓存 {sprites.ParkedCount}), 内存整理: 内存 {before / 1048576.0:0.0} MB → {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB " +
                      $"(占用 {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB), " +
                      $"用时 {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
        return true;
    }

    /// <summary>
    /// The native window while the run's ground opens beside it: the window itself (main thread), the sound
    /// device (a worker: it needs no window) and, once the data folder is known, the font atlas (a worker).
    /// </summary>
    internal sealed class Opening(ILoggerFactory logs)
    {
        private Task<FontFace>? _font;

        /// <summary>The program's loggers: the window is the program's, whichever run it shows.</summary>
        public ILoggerFactory Logs => logs;
        private Task<(SpriteLibrary Library, SpriteTextures Textures)>? _sprites;
        private Task<bool>? _audio;
        private bool _initialised;

        /// <summary>Why the window could not open (logged once the log file is there), or null.</summary>
        public string? Failure { get; private set; }

        /// <summary>Any thread: the glyphs are rasterised (or read back from the data folder's cache) from now on.</summary>
        public void FolderOpened(DataFolder folder)
        {
            Volatile.Write(ref _font, GameFont.BuildAsync(GameFont.FindFile(),
                new PixelCache(folder.PathOf(FontCacheFolder), PixelCache.BuildOf(typeof(GameFont), typeof(Raylib)), logs.CreateLogger<PixelCache>())));
            // The first screens' large pictures start painting (or coming back from the cache) now, not once the
            // window and the run are up (the login panel's backdrop alone took 55 ms of its first frame); the
            // rest still wait for the first screen.
            Volatile.Write(ref _sprites, Task.Run(() =>
            {
                var library = new SpriteLibrary();
                FortuneMerge.Game.Flow.Boot.GameBoot.RegisterArt(library);
                var textures = new SpriteTextures(new PixelCache(folder.PathOf(SpriteCacheFolder),
                    PixelCache.BuildOf(typeof(SoftwareSpritePainter), typeof(GameInfo)), logs.CreateLogger<PixelCache>()),
                    logs.CreateLogger<SpriteTextures>());
                textures.PaintAhead(FortuneMerge.Game.Flow.Boot.GameBoot.FirstPictures.Select(library.Get).OfType<Sprite>());
                return (library, textures);
            }));
        }

        /// <summary>The run's pictures and their textures; the data folder must have been opened.</summary>
        public (SpriteLibrary Library, SpriteTextures Textures) Sprites() => Volatile.Read(ref _sprites)!.GetAwaiter().GetResult();

        /// <summary>Opens the window (main thread).</summary>
        public void Open(DesktopOptions options)
        {
            // Without a display the native window cannot open, and that failure cannot be caught.
            if (OperatingSystem.IsLinux()
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                Failure = "没有图形显示 (DISPLAY 未设置): 请用 --headless 运行, 或在 xvfb-run 下运行";
                return;
            }
            RaylibLog.Install(options.Debug);
            _audio = Task.Run(() =>
            {
                Raylib.InitAudioDevice();
                return (bool)Raylib.IsAudioDeviceReady();
            });
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
            _initialised = Raylib.IsWindowReady();
            if (!_initialised) Failure = "窗口无法打开 (图形驱动或显示不可用)";
        }

        /// <summary>The font atlas, handed over once (its pixels are not kept here once the texture has them);
        /// the data folder must have been opened.</summary>
        public FontFace TakeFont() => Interlocked.Exchange(ref _font, null)!.GetAwaiter().GetResult();

        /// <summary>Whether the sound device came up (waits for its start).</summary>
        public bool AudioReady() => _audio?.GetAwaiter().GetResult() == true;

        /// <summary>Closes the window, once; the sound device stays until <see cref="Close"/>.</summary>
        public void CloseWindow()
        {
            if (!_initialised) return;
            _initialised = false;
            Raylib.CloseWindow();
        }

        /// <summary>Closes the sound device and the window, once; the message window may open after it.</summary>
        public void Close()
        {
            if (AudioReady()) Raylib.CloseAudioDevice();
            _audio = null;
            CloseWindow();
        }
    }

    public static int Run(Opening window, DesktopSession session, DataFolder folder, SqlitePreferenceStore prefs, DesktopOptions options)
    {
        var log = window.Logs.CreateLogger<Opening>();
        if (window.Failure != null)
        {
            log.Error(window.Failure);
            return DesktopApp.ExitFailure;
        }

        GameFont? font = null;
        SpriteTextures? sprites = null;
        RaylibRenderer? renderer = null;
        RaylibAudioDevice? audio = null;
        Host? host = null;
        try
        {
            Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
            DesktopHabits.RestorePlacement(prefs, DefaultWidth / 3, DefaultHeight / 3, log);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it closes pop-ups)
            // The frame rate is kept here, not by raylib: a frame with nothing new to show skips the hand-over
            // to the window, which is where raylib would wait (and it waits partly by spinning).
            Raylib.SetTargetFPS(0);

            font = GameFont.Upload(window.TakeFont(), log);
            (var library, sprites) = window.Sprites();
            renderer = new RaylibRenderer(font, sprites, window.Logs.CreateLogger<RaylibRenderer>());
            audio = new RaylibAudioDevice(() => host?.Time.RealTime ?? 0, window.AudioReady(), log);

            var services = DesktopApp.OpenServices(folder, prefs, audio, session, options, out var device);
            device.ClipboardProvider = new RaylibClipboard();
            var pendingShots = new List<string>();
            var windowShots = new List<string>();
            var input = new RaylibInput();
            var closed = false;
            var focus = new WindowFocus();
            var stepped = TimeSpan.Zero;
            var shown = false;
            var settled = false;
            var loadedAt = -1.0;
            var pace = new FramePace(FramesPerSecond);

            // A run that asks for a restart (a save replaced as a whole) is followed by a fresh one in the same window.
            while (true)
            {
                host = new Host(services) { TextMeasurer = renderer, Sprites = library };
                device.MainThread = host;
                host.AddSystem(FrameStage.EndOfFrame, audio);
                session.Start(host, pendingShots.Add, folder.Path, windowShots.Add);

                while (!session.ShouldStop)
                {
                    if (Raylib.WindowShouldClose())
                    {
                        closed = true;
                        break;
                    }
                    var dt = pace.BeginFrame();
                    var frameStart = Stopwatch.GetTimestamp();
                    focus.Update(host, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                    // The player's interface scale: drawing and the mouse go through this one box.
                    var box = Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), host.ScreenSize,
                        DisplaySettings.Of(host).ScalePercent);
                    input.Poll(host.Input, box);
                    session.BeforeFrame();

                    // Real time between frames, but never a jump longer than a tenth of a second (a drag of the window).
                    ReportSlowFrame(host, dt, stepped, renderer.LastDrawTime); // the frame before this one
                    host.Step(dt is > 0f and < 0.1f ? dt : dt >= 0.1f ? 0.1f : DesktopApp.FixedStep);

                    DesktopHabits.AfterStep(host, pendingShots);
                    // The rest of the pictures only once the first screen is up: until then the workers paint what it needs.
                    if (shown) sprites.Prefetch(host.Sprites);
                    sprites.UploadSome(UploadBudget);
                    sprites.Trim();
                    if (pendingShots.Count > 0)
                    {
                        // A screenshot is the logical screen at its own size: this frame goes into the canvas too.
                        renderer.Window = null;
                        SceneRenderer.Render(host, renderer);
                        foreach (var shot in pendingShots) Screenshot.Save(renderer.Canvas, shot, log);
                        pendingShots.Clear();
                    }
                    stepped = Stopwatch.GetElapsedTime(frameStart);
                    // The last frame of a run is not shown (nor waited for): the window closes or the run starts afresh.
                    if (session.ShouldStop) break;
                    renderer.Window = box;
                    SceneRenderer.Render(host, renderer);
                    shown = true;
                    if (windowShots.Count > 0 && renderer.WindowPicture is { } picture)
                    {
                        foreach (var shot in windowShots) Screenshot.Save(picture, shot, log);
                        windowShots.Clear();
                    }
                    // The collection waits until the first screen has stood a moment: it takes some 15 ms, which the
                    // frames that make the screen answer its first touch should not pay.
                    if (session.Loading) loadedAt = -1;
                    else if (loadedAt < 0) loadedAt = host.Time.RealTime;
                    if (!settled && loadedAt >= 0 && host.Time.RealTime - loadedAt >= SettleAfterSeconds && sprites.AllReady)
                        settled = Settle(sprites, log);
                    // Frames of start-up load, they show nothing new: they follow one another at once, and while
                    // a reply (the login's) is awaited they keep the frame rate but come early when it arrives.
                    if (!session.Loading || host.Time.RealTime > UnpacedLoadingSeconds) pace.EndFrame();
                    else if (host.PendingAsync > 0) pace.EndFrame(host.WaitForPosted);
                    else pace.NoWait();
                }
                if (closed || !session.RestartRequested) break;
                session.EndRunForRestart();
            }
            if (closed) log.Info("窗口已关闭");
            DesktopHabits.RememberPlacement(prefs);
            if (options.Screenshot != null)
            {
                renderer.Window = null;
                SceneRenderer.Render(host, renderer);
                Screenshot.Save(renderer.Canvas, options.Screenshot, log);
            }
            // The player sees the game gone at once: the last requests, the save and the server's stop go on out of sight.
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            return session.Finish(whileSending: () =>
            {
                // No frame is drawn any more: the window and its pictures go while the game's last requests travel.
                // What the host's last moments may still ask of them is answered without them.
                host.TextMeasurer = new EstimatedTextMeasurer();
                device.ClipboardProvider = new MemoryClipboard();
                renderer.Dispose();
                renderer = null;
                sprites.Dispose();
                sprites = null;
                font.Dispose();
                font = null;
                window.CloseWindow();
            });
        }
        finally
        {
            if (host is { IsDisposed: false }) host.Dispose();
            audio?.Dispose();
            renderer?.Dispose();
            sprites?.Dispose();
            font?.Dispose();
            window.Close();
        }
    }
}
