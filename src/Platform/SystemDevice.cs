using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Platform;

/// <summary>
/// The desktop machine as the game sees it. The id lives in the data folder; the clock, time zone, language and
/// network can be overridden (tests, command-line options).
/// </summary>
public sealed partial class SystemDevice : IDevice
{
    public const string IdFileName = "device-id";

    /// <summary>Language numbers of the platform's list (the ones the language table has columns for).</summary>
    public const int LanguageChinese = 6;
    public const int LanguageEnglish = 10;
    /// <summary>Our number for a system language outside the list; it reads the English texts.</summary>
    public const int LanguageUnknown = 42;

    private static readonly Dictionary<string, int> LanguageNumbers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = 1, ["zh"] = LanguageChinese, ["cs"] = 7, ["en"] = LanguageEnglish, ["fr"] = 14, ["de"] = 15,
        ["id"] = 20, ["it"] = 21, ["ja"] = 22, ["ko"] = 23, ["pt"] = 28, ["ru"] = 30, ["es"] = 34,
        ["th"] = 36, ["tr"] = 37,
    };

    private IClipboardProvider _clipboard = new MemoryClipboard();

    private readonly ILogger _log;

    public SystemDevice(DataFolder folder, ILogger log)
    {
        _log = log;
        ObjectDisposedException.ThrowIf(folder.IsDisposed, folder);
        UniqueId = LoadOrCreateId(folder.PathOf(IdFileName));
        Language = LanguageOf(CultureInfo.CurrentUICulture);
        Model = $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";
    }

    /// <summary>Created once per data folder, so it survives restarts and updates of the game.</summary>
    public string UniqueId { get; }

    public int Language { get; set; }

    public string Model { get; set; }

    /// <summary>The source of "now" in UTC; replaced by tests.</summary>
    public Func<DateTime> UtcClock { get; set; } = () => DateTime.UtcNow;

    public DateTime UtcNow
    {
        get
        {
            var t = UtcClock();
            return t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
        }
    }

    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone);

    /// <summary>Reachable by default (the server is normally on loopback); the game turns it off for offline runs.</summary>
    public Reachability Reachability { get; set; } = Reachability.ViaLocalArea;

    /// <summary>The window plugs in the system clipboard; until then it is this process's own.</summary>
    public IClipboardProvider ClipboardProvider
    {
        get => _clipboard;
        set => _clipboard = value ?? new MemoryClipboard();
    }

    public string Clipboard
    {
        get
        {
            try { return _clipboard.GetText() ?? ""; }
            catch (Exception e)
            {
                _log.Warning("读取剪贴板失败：" + e.Message);
                return "";
            }
        }
        set
        {
            try { _clipboard.SetText(value ?? ""); }
            catch (Exception e) { _log.Warning("写入剪贴板失败：" + e.Message); }
        }
    }

    /// <summary>Starts the opener program; tests replace it to see what would run.</summary>
    public Action<ProcessStartInfo> Launcher { get; set; } = UrlOpener.Start;

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    public void OpenUrl(string url) => TryOpenUrl(url);

    /// <summary>The same, saying whether the address reached an opener that took it.</summary>
    public bool TryOpenUrl(string url)
    {
        var uri = UrlOpener.ParseOpenable(url);
        if (uri == null)
        {
            _log.Warning("拒绝打开网址（只允许 http/https 或本机的 HTML 文档）：" + url);
            return false;
        }
        try
        {
            Launcher(UrlOpener.CommandFor(uri, HostOS.Current));
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"打开网址失败：{uri.AbsoluteUri}：{e.Message}");
            return false;
        }
    }

    public event Action? LowMemory;

    /// <summary>The host whose main thread raises <see cref="LowMemory"/>; the program sets it once the host exists.</summary>
    public Host? MainThread { get; set; }

    /// <summary>Tells the game memory is short. From another thread the event is raised on the main thread.</summary>
    public void RaiseLowMemory()
    {
        var host = MainThread;
        if (host is { IsMainThread: false, IsDisposed: false }) host.Post(InvokeLowMemory);
        else InvokeLowMemory();
    }

    private void InvokeLowMemory() => LowMemory?.Invoke();

    /// <summary>The platform's language number for a culture (zh-CN and zh-TW are both Chinese).</summary>
    /// <summary>Whether a message for the player should lead with Chinese: the game's own language, unless the system names another.</summary>
    public static bool PrefersChinese()
    {
        var n = LanguageOf(CultureInfo.CurrentUICulture);
        return n is LanguageChinese or LanguageUnknown;
    }

    public static int LanguageOf(CultureInfo culture) =>
        LanguageNumbers.TryGetValue(culture.TwoLetterISOLanguageName, out var n) ? n : LanguageUnknown;

    /// <summary>
    /// A time zone from an option: "UTC", a fixed offset ("+08:00", "UTC+8", "GMT-05:30") or a zone id
    /// ("Asia/Shanghai"). Throws <see cref="ArgumentException"/> with the reason for anything else.
    /// </summary>
    public static TimeZoneInfo ParseTimeZone(string text)
    {
        var s = text?.Trim() ?? "";
        if (s.Length == 0) throw new ArgumentException("时区为空", nameof(text));
        if (s is "UTC" or "utc" or "Z" or "GMT") return TimeZoneInfo.Utc;

        var m = OffsetPattern().Match(s);
        if (m.Success)
        {
            var hours = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            var minutes = m.Groups[3].Success ? int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : 0;
            var offset = new TimeSpan(hours, minutes, 0);
            if (minutes >= 60 || offset > TimeSpan.FromHours(14))
                throw new ArgumentException($"时差超出范围：{text}", nameof(text));
            if (m.Groups[1].Value == "-") offset = -offset;
            var id = "UTC" + (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString(@"hh\:mm", CultureInfo.InvariantCulture);
            return TimeZoneInfo.CreateCustomTimeZone(id, offset, id, id);
        }

        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(s);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            throw new ArgumentException($"未知时区：{text}", nameof(text), e);
        }
    }

    [GeneratedRegex(@"^(?:UTC|GMT)?\s*([+-])(\d{1,2})(?::?(\d{2}))?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex OffsetPattern();

    [GeneratedRegex("^[A-Za-z0-9-]{8,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    private string LoadOrCreateId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var saved = File.ReadAllText(path).Trim();
                if (IdPattern().IsMatch(saved)) return saved;
                _log.Warning("设备标识文件内容无效，重新生成：" + path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the file: it may be fine once readable again; this run uses a temporary id.
            _log.Error("读取设备标识失败，本次使用临时标识：" + e.Message);
            return Guid.NewGuid().ToString("D");
        }

        var id = Guid.NewGuid().ToString("D");
        try
        {
            // Written in full before it takes the real name, so a crash never leaves half an id.
            var temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(System.Text.Encoding.ASCII.GetBytes(id + "\n"));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("保存设备标识失败：" + e.Message);
        }
        return id;
    }
}
