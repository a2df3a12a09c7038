using FortuneMerge.Engine;

namespace FortuneMerge.Game.Analytics;

/// <summary>
/// Where a run's analytics events go: the folder the program names before the game starts, and the writer made
/// on first use (none without a folder: the events then stay in the log only).
/// </summary>
public sealed class AnalyticsOutput
{
    private readonly Host _host;
    private AnalyticsWriter? _writer;
    private bool _writerTried;

    private AnalyticsOutput(Host host) => _host = host;

    public static AnalyticsOutput For(Host host) => host.State.GetOrAdd(typeof(AnalyticsOutput), () => new AnalyticsOutput(host));

    /// <summary>Where the events are written; null keeps them in the log only.</summary>
    public string? Folder { get; set; }

    /// <summary>The run's event writer, made on first use when there is a folder; flushed and closed with the run.</summary>
    public AnalyticsWriter? Writer
    {
        get
        {
            if (_writerTried) return _writer;
            _writerTried = true;
            if (string.IsNullOrEmpty(Folder)) return null;
            _writer = new AnalyticsWriter(Folder, () => _host.Device.Now, log: _host.Logger<AnalyticsWriter>());
            var writer = _writer;
            _host.Disposing += () =>
            {
                writer.Flush(TimeSpan.FromSeconds(2));
                writer.Dispose();
            };
            return _writer;
        }
    }

    /// <summary>Uses this writer for the run (tests that watch the queue).</summary>
    public void Use(AnalyticsWriter? writer)
    {
        _writer = writer;
        _writerTried = true;
    }
}
