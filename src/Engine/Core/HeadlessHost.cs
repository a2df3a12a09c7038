using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Engine;

/// <summary>Builds a host with in-memory services (or the given ones), for tests and for --headless.</summary>
public static class HeadlessHost
{
    public static Host Create(
        IPreferenceStore? prefs = null,
        ITextAssets? assets = null,
        IDevice? device = null,
        IAudioDevice? audio = null)
    {
        Host? host = null;
        var services = new HostServices
        {
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Assets = assets ?? new MemoryTextAssets(),
            Device = device ?? new FakeDevice(),
            Audio = audio ?? new SilentAudioDevice(() => host?.Time.RealTime ?? 0),
        };
        host = new Host(services);
        return host;
    }
}

/// <summary>Writes a frame's preference changes together at the end of the frame.</summary>
public sealed class PrefsFlushSystem : IFrameSystem
{
    public void OnFrame(Host host) => host.Prefs.Flush();
}
