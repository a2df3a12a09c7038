/*
 * Puts together a host from the services a test passes in, filling each gap with an in-memory or
 * silent one; logs have no substitute and stay null.
 */
namespace FortuneMerge.Testing;

/// <summary>Builds a host with in-memory services (or the given ones), for tests.</summary>
public static class HeadlessHost
{
    public static Host Create(
        IPreferenceStore? prefs = null,
        ITextAssets? assets = null,
        IDevice? device = null,
        IAudioDevice? audio = null,
        FortuneMerge.Engine.Rendering.SpriteLibrary? sprites = null,
        Microsoft.Extensions.Logging.ILoggerFactory? logs = null,
        bool debugLog = false)
    {
        // Declared before the services because the audio clock refers to the host, which is built
        // from them. Until it is assigned the clock reads 0.
        Host? host = null;
        var services = new HostServices
        {
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Assets = assets ?? new MemoryTextAssets(),
            Device = device ?? new FakeDevice(),
            Audio = audio ?? new SilentAudioDevice(() => host?.Time.RealTime ?? 0),
            Logs = logs,
            DebugLog = debugLog,
        };
        // Sprites are set only when given, so that a null does not overwrite what the host sets up
        // itself.
        host = sprites == null ? new Host(services) : new Host(services) { Sprites = sprites };
        return host;
    }
}
