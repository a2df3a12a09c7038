/*
 * Checks the device services the game asks of its system: a lasting id, opening addresses,
 * language, time zone and clock, reachability, clipboard and low-memory notices. The id tests read
 * the id back through a freshly opened folder each time. The address tests swap the Launcher for a
 * recorder, a thrower or a no-op, so no browser starts, and UrlOpener is also asked directly what
 * it accepts and which command it builds. The low-memory test needs a headless host, because the
 * notice has to cross from another thread to the one that steps the frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Platform;

namespace FortuneMerge.Platform.Tests;

public sealed class SystemDeviceTests : PlatformTest
{
    /// <summary>
    /// Opens and closes the folder on each call, as a separate run would, so an id can only carry
    /// over through what is on disk.
    /// </summary>
    private string IdIn(string path)
    {
        using var folder = DataFolder.Open(path);
        return new SystemDevice(folder, _log).UniqueId;
    }

    [Fact]
    public void The_unique_id_is_made_once_per_data_folder_and_kept_across_runs()
    {
        var first = IdIn(_dir.Path);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        Assert.Equal(first, IdIn(_dir.Path));
        // A folder nested inside the first is still a data folder of its own and gets its own id.
        Assert.NotEqual(first, IdIn(Path.Combine(_dir.Path, "other")));

        // A file that holds no id is replaced once, and the new id then stays.
        File.WriteAllText(_dir.File(SystemDevice.IdFileName), "\0\0 broken");
        var replaced = IdIn(_dir.Path);
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, IdIn(_dir.Path));
    }

    /// <summary>
    /// Each start the device asks for lands in the list instead of running. The folder is closed
    /// again on return, and OpenUrl is used after that.
    /// </summary>
    private SystemDevice NewDevice(List<ProcessStartInfo> launched)
    {
        using var folder = DataFolder.Open(_dir.Path);
        return new SystemDevice(folder, _log) { Launcher = launched.Add };
    }

    /// <summary>
    /// The refused texts cover other schemes, a word an opener would read as an option, a host
    /// without a scheme and a scheme without a host.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("weixin://dl/business")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("http://")]
    public void OpenUrl_refuses_anything_but_a_web_address(string url)
    {
        var launched = new List<ProcessStartInfo>();
        NewDevice(launched).OpenUrl(url);
        Assert.Empty(launched);
        // Refusal shows as nothing launched and a line in the log; OpenUrl itself does not throw.
        Assert.Contains("拒绝打开网址", _log.Lines.Last().Message);
    }

    [Fact]
    public void OpenUrl_hands_a_web_address_to_the_opener_as_one_escaped_argument()
    {
        var launched = new List<ProcessStartInfo>();
        // The space must become %20 and the quotes %22, while the & stays as it is. Left raw, the
        // space or quotes could split or end the argument, and a command shell would act on the &.
        NewDevice(launched).OpenUrl("https://example.com/invite?code=a b&x=\"1\"");
        var info = Assert.Single(launched);
        const string escaped = "https://example.com/invite?code=a%20b&x=%221%22";
        if (OperatingSystem.IsWindows())
        {
            // Windows gets the address itself as the file to open through the shell's association;
            // elsewhere it is the single entry of ArgumentList, which passes it on unsplit.
            Assert.True(info.UseShellExecute);
            Assert.Equal(escaped, info.FileName);
        }
        else
        {
            Assert.False(info.UseShellExecute);
            Assert.Equal([escaped], info.ArgumentList);
        }
    }

    [Fact]
    public void Each_system_gets_its_own_opener_and_no_command_shell()
    {
        var uri = UrlOpener.ParseWebUrl("http://127.0.0.1:9005/pavro/")!;
        // The system is a parameter, so all three commands are checked whichever one the tests run
        // on.
        var linux = UrlOpener.CommandFor(uri, OSPlatform.Linux);
        var mac = UrlOpener.CommandFor(uri, OSPlatform.OSX);
        var windows = UrlOpener.CommandFor(uri, OSPlatform.Windows);
        Assert.Equal(("xdg-open", false), (linux.FileName, linux.UseShellExecute));
        Assert.Equal(("open", false), (mac.FileName, mac.UseShellExecute));
        Assert.Equal(("http://127.0.0.1:9005/pavro/", true), (windows.FileName, windows.UseShellExecute));
        Assert.Equal("", windows.Arguments);
    }

    [Fact]
    public void Only_web_addresses_and_existing_local_html_pages_may_be_opened()
    {
        // Each refused file fails for one reason only: the script exists but is no page, and
        // missing.html has the right ending but does not exist.
        var page = _dir.File("faq.html");
        File.WriteAllText(page, "<p>ok</p>");
        var script = _dir.File("run.sh");
        File.WriteAllText(script, "echo no");
        Assert.NotNull(UrlOpener.ParseOpenable(new Uri(page).AbsoluteUri));
        Assert.NotNull(UrlOpener.ParseOpenable("https://example.com/faq"));
        Assert.Null(UrlOpener.ParseOpenable(new Uri(script).AbsoluteUri));
        Assert.Null(UrlOpener.ParseOpenable(new Uri(_dir.File("missing.html")).AbsoluteUri));
        Assert.Null(UrlOpener.ParseOpenable("javascript:alert(1)"));
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        using var folder = DataFolder.Open(_dir.Path);
        // Win32Exception is what Process.Start throws when the program to run cannot be found.
        var device = new SystemDevice(folder, _log) { Launcher = _ => throw new System.ComponentModel.Win32Exception("no opener") };
        device.OpenUrl("https://example.com");
        Assert.Contains(_log.Errors, e => e.Contains("打开网址失败") && e.Contains("no opener"));
        // The caller hears of it, and of a refused address; a working opener says yes.
        Assert.False(device.TryOpenUrl("https://example.com"));
        Assert.False(device.TryOpenUrl("javascript:alert(1)"));
        // Swapping the launcher on the same device turns the answer to true, so an earlier failure
        // is not remembered.
        device.Launcher = _ => { };
        Assert.True(device.TryOpenUrl("https://example.com"));
        // An opener that ends at once with a failure (no browser behind it) is a failure too.
        if (!OperatingSystem.IsWindows())
            Assert.Throws<InvalidOperationException>(() => UrlOpener.Start(new System.Diagnostics.ProcessStartInfo("false") { UseShellExecute = false }));
    }

    /// <summary>
    /// Regional variants share a number (zh-CN and zh-TW both give 6), and a language without one,
    /// such as sv-SE, gives LanguageUnknown.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", 6)]
    [InlineData("zh-TW", 6)]
    [InlineData("en-US", 10)]
    [InlineData("en-GB", 10)]
    [InlineData("fr-FR", 14)]
    [InlineData("ja-JP", 22)]
    [InlineData("tr-TR", 37)]
    [InlineData("sv-SE", SystemDevice.LanguageUnknown)]
    [InlineData("", SystemDevice.LanguageUnknown)]
    public void The_language_number_comes_from_the_ui_culture(string culture, int expected) =>
        Assert.Equal(expected, SystemDevice.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// The sign covers the minutes as well: GMT-05:30 is -(5 * 60 + 30) = -330, not -300 + 30 =
    /// -270. The colon, the minutes and the upper case are optional, as utc-0330 and UTC+8 show.
    /// </summary>
    [Theory]
    [InlineData("+08:00", 480)]
    [InlineData("UTC+8", 480)]
    [InlineData("GMT-05:30", -330)]
    [InlineData("utc-0330", -210)]
    [InlineData("UTC", 0)]
    [InlineData("Asia/Shanghai", 480)]
    public void A_time_zone_option_is_an_offset_or_a_zone_id(string text, int minutes)
    {
        var zone = SystemDevice.ParseTimeZone(text);
        Assert.Equal(TimeSpan.FromMinutes(minutes), zone.GetUtcOffset(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    /// <summary>
    /// An offset past the 14 hours .NET allows, minutes above 59 and an unknown zone must all end
    /// in ArgumentException. Assert.Throws wants that exact type, so the TimeZoneNotFoundException
    /// of the framework's own lookup would not do.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("+15:00")]
    [InlineData("+08:75")]
    [InlineData("Mars/Olympus_Mons")]
    public void A_bad_time_zone_option_is_refused_with_the_reason(string text) =>
        Assert.Throws<ArgumentException>(() => SystemDevice.ParseTimeZone(text));

    [Fact]
    public void Now_is_the_set_clock_in_the_set_zone()
    {
        using var folder = DataFolder.Open(_dir.Path);
        var device = new SystemDevice(folder, _log)
        {
            UtcClock = () => new DateTime(2026, 3, 1, 20, 30, 0, DateTimeKind.Utc),
            TimeZone = SystemDevice.ParseTimeZone("+08:00"),
        };
        // 20:30 UTC plus eight hours is 04:30 on the next day, so the date has to move too.
        // Comparing DateTime values ignores their Kind, which is why UtcNow's is checked
        // separately.
        Assert.Equal(new DateTime(2026, 3, 2, 4, 30, 0), device.Now);
        Assert.Equal(DateTimeKind.Utc, device.UtcNow.Kind);
    }

    [Fact]
    public void Reachability_clipboard_and_low_memory_work_without_a_window()
    {
        using var folder = DataFolder.Open(_dir.Path);
        var device = new SystemDevice(folder, _log);
        // ViaLocalArea is the answer until something sets another.
        Assert.Equal(Reachability.ViaLocalArea, device.Reachability);
        device.Reachability = Reachability.NotReachable;
        Assert.Equal(Reachability.NotReachable, device.Reachability);

        device.Clipboard = "邀请码 ABC123";
        Assert.Equal("邀请码 ABC123", device.Clipboard);

        // A notice from another thread reaches the game on the main thread, in the next frame.
        using var host = HeadlessHost.Create(device: device);
        // The device needs the host before the notice is raised, since that is where the call is
        // handed over.
        device.MainThread = host;
        int? raisedOn = null;
        device.LowMemory += () => raisedOn = Environment.CurrentManagedThreadId;
        var other = new Thread(device.RaiseLowMemory);
        other.Start();
        // Once the thread has ended RaiseLowMemory has returned, so a null below means the notice
        // is waiting and not merely late.
        other.Join();
        Assert.Null(raisedOn);
        // One step delivers the waiting notice on the thread that steps, which here is the test's
        // own.
        host.Step(1f / 60f);
        Assert.Equal(Environment.CurrentManagedThreadId, raisedOn);
    }
}
