using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.UI;
using Raylib_cs;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Window;

/// <summary>
/// What a desktop game is expected to do beyond the game itself: open where it was left, F11 for full screen,
/// F12 for a screenshot into the pictures folder.
/// </summary>
internal static class DesktopHabits
{
    /// <summary>Resizes the window and keeps it whole on the monitor it stands on (moved in from an edge it would cross).</summary>
    public static void Resize(int width, int height)
    {
        var at = Raylib.GetWindowPosition();
        var place = new WindowPlacement((int)at.X, (int)at.Y, width, height).KeepOn(Monitors());
        Raylib.SetWindowSize(place.Width, place.Height);
        if (place.X != (int)at.X || place.Y != (int)at.Y) Raylib.SetWindowPosition(place.X, place.Y);
    }

    private static List<WindowPlacement> Monitors()
    {
        var monitors = new List<WindowPlacement>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    public static void RestorePlacement(IPreferenceStore prefs, int minWidth, int minHeight, ILogger log)
    {
        if (WindowPlacement.Load(prefs) is not { } saved) return;
        var place = saved.Fit(Monitors(), minWidth, minHeight);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        log.Info($"窗口位置已恢复: {place.Width}x{place.Height} @ {place.X},{place.Y}");
    }

    /// <summary>Keeps where the window stands; the host's last flush commits it with the rest of the save.</summary>
    public static void RememberPlacement(IPreferenceStore prefs)
    {
        // A full-screen window keeps the place it had before.
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var at = Raylib.GetWindowPosition();
        new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Save(prefs);
    }

    /// <summary>Keys the window answers itself, read after the frame's input reached the game (a script's too).</summary>
    public static void AfterStep(Host host, List<string> pendingShots)
    {
        // Read from the game's input, so a script's `key F11` switches it as the key does.
        if (host.Input.WasKeyPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (!host.Input.WasKeyPressed(Key.F12)) return;
        var path = ScreenshotPath(DateTime.Now, PicturesFolder());
        pendingShots.Add(path);
        pkUITipsManager.CreatTips(host, string.Format(CultureInfo.InvariantCulture,
            FortuneMerge.Game.Flow.Core.StrUtil.GetText("SCREENSHOT_SAVED"), path));
    }

    public static string PicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return pictures;
    }

    public static string ScreenshotPath(DateTime now, string folder)
    {
        var stem = "FortuneMerge-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
