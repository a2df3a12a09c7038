namespace FortuneMerge.Engine;

/// <summary>Writes a frame's preference changes together at the end of the frame.</summary>
public sealed class PrefsFlushSystem : IFrameSystem
{
    public void OnFrame(Host host) => host.Prefs.Flush();
}
