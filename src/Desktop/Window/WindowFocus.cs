using FortuneMerge.Engine;
using FortuneMerge.Game.Net;

namespace FortuneMerge.Desktop.Window;

/// <summary>
/// The window's focus as the phone's pause and resume: minimised, or unfocused after having had the
/// focus, is a pause. A window that never got the focus (a virtual display without a window manager)
/// is not taken for one in the background.
/// </summary>
internal sealed class WindowFocus
{
    private bool _everFocused;

    public void Update(Host host, bool focused, bool minimized)
    {
        _everFocused |= focused;
        HostLifecycle.SetPaused(host, minimized || (_everFocused && !focused));
    }
}
