/*
 * Stands in for the machine a host runs on, with values that a test sets and a clock that moves
 * only when told to. Opened addresses are recorded instead of reaching a browser.
 */
namespace FortuneMerge.Testing;

/// <summary>A device whose id, language, clock and network a test sets.</summary>
public sealed class FakeDevice : IDevice
{
    /// <summary>
    /// 04:00 UTC is noon in the default UTC+8 zone, far from a change of day.
    /// </summary>
    private DateTime _utcNow = new(2026, 1, 1, 4, 0, 0, DateTimeKind.Utc);

    public string UniqueId { get; set; } = "test-device-0001";
    public int Language { get; set; } = 6;
    public string Model { get; set; } = "TestDevice";
    /// <summary>
    /// A custom zone keeps Now independent of the zone of the machine running the tests.
    /// </summary>
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
    public Reachability Reachability { get; set; } = Reachability.ViaLocalArea;
    public string Clipboard { get; set; } = "";
    public List<string> OpenedUrls { get; } = new();

    public DateTime UtcNow
    {
        get => _utcNow;
        // Only the kind is set; a local time is not converted, its digits are taken as UTC.
        set => _utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(_utcNow, TimeZone);

    public void Advance(TimeSpan by) => _utcNow += by;

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    /// <summary>Whether an address handed over reaches a browser (false: a machine without one).</summary>
    public bool CanOpenUrls { get; set; } = true;

    public bool TryOpenUrl(string url)
    {
        // The address is recorded even when the result is false.
        OpenedUrls.Add(url);
        return CanOpenUrls;
    }

    public event Action? LowMemory;

    public void RaiseLowMemory() => LowMemory?.Invoke();
}
