using System.Globalization;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Desktop.Window;

/// <summary>
/// Where the window was and how big, kept in the save so the next start opens it there again; a place that is
/// on no monitor any more (a screen unplugged) is moved back onto the first one.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string Key = "DesktopWindowPlacement";

    /// <summary>How much of the window must lie on a monitor for it to count as there (its title bar, say).</summary>
    public const int MinVisible = 80;

    public static WindowPlacement? Load(IPreferenceStore prefs)
    {
        var parts = prefs.GetString(Key).Split(',');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        return n[2] > 0 && n[3] > 0 ? new WindowPlacement(n[0], n[1], n[2], n[3]) : null;
    }

    public void Save(IPreferenceStore prefs) =>
        prefs.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}"));

    /// <summary>
    /// This placement made to fit the monitors: no larger than the monitor it is on, and when it is on none,
    /// centred on the first.
    /// </summary>
    public WindowPlacement Fit(IReadOnlyList<WindowPlacement> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this;
        var self = this;
        var on = monitors.FirstOrDefault(m => self.Overlap(m) is { W: >= MinVisible, H: >= MinVisible / 2 });
        var screen = on == default ? monitors[0] : on;
        var w = Math.Clamp(Width, Math.Min(minWidth, screen.Width), screen.Width);
        var h = Math.Clamp(Height, Math.Min(minHeight, screen.Height), screen.Height);
        if (on == default)
            return new WindowPlacement(screen.X + (screen.Width - w) / 2, screen.Y + (screen.Height - h) / 2, w, h);
        var x = Math.Clamp(X, screen.X - w + MinVisible, screen.X + screen.Width - MinVisible);
        var y = Math.Clamp(Y, screen.Y, screen.Y + screen.Height - MinVisible / 2);
        return new WindowPlacement(x, y, w, h);
    }

    /// <summary>
    /// This placement, its size kept (no larger than the monitor), moved the least that keeps it whole on the
    /// monitor it overlaps most (the first when none): a window grown past the right edge slides left.
    /// </summary>
    public WindowPlacement KeepOn(IReadOnlyList<WindowPlacement> monitors)
    {
        if (monitors.Count == 0) return this;
        var self = this;
        var screen = monitors.MaxBy(m => { var o = self.Overlap(m); return (long)o.W * o.H; });
        var w = Math.Min(Width, screen.Width);
        var h = Math.Min(Height, screen.Height);
        var x = Math.Clamp(X, screen.X, screen.X + screen.Width - w);
        var y = Math.Clamp(Y, screen.Y, screen.Y + screen.Height - h);
        return new WindowPlacement(x, y, w, h);
    }

    private (int W, int H) Overlap(WindowPlacement m)
    {
        var w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
        var h = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
        return (Math.Max(0, w), Math.Max(0, h));
    }
}
