using FortuneMerge.Engine;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow.Tools;

/// <summary>
/// The player's size and pace: how large the 9:16 design is drawn within the window (a share of the largest that
/// fits) and whether motion is reduced (no bobbing, shakes or bursts; fades for flights; spins that stop on their
/// prize at once). Both kept in the preference store, written at once and told through <see cref="Changed"/>.
/// Read through the store each time (it keeps its values in memory), so a save replaced at start is followed; a
/// stored value that is no step reads as the default.
/// </summary>
public sealed class DisplaySettings
{
    public const string ScaleKey = SaveSchema.InterfaceScaleKey;
    public const string MotionKey = SaveSchema.ReducedMotionKey;
    public const int DefaultScale = 100;

    /// <summary>The steps, in percent of the largest design that fits the window, largest first.</summary>
    public static IReadOnlyList<int> ScaleSteps => SaveSchema.InterfaceScaleSteps;

    /// <summary>
    /// The smallest drawn size a step may bring the design to (window pixels per design pixel): the design's smallest
    /// text (20) stays 10 pixels tall. A window smaller than that draws the design as it fits.
    /// </summary>
    public const float ReadableScale = 0.5f;

    /// <summary>How long a flight's fade, or a spin's rest on its prize, lasts with reduced motion.</summary>
    public const float FadeSeconds = 0.35f;

    private readonly Host _host;
    private readonly ILogger _log;

    /// <summary>Made once per run by the run's container.</summary>
    public DisplaySettings(Host host)
    {
        _host = host;
        _log = host.Logger<DisplaySettings>();
    }

    public static DisplaySettings Of(Host host) => host.Get<DisplaySettings>();

    /// <summary>The chosen step (100 fills the window as far as the 9:16 design allows).</summary>
    public int ScalePercent => _host.Prefs.GetInt(ScaleKey, DefaultScale) is var p && ScaleSteps.Contains(p) ? p : DefaultScale;

    public bool ReducedMotion => _host.Prefs.GetInt(MotionKey) == 1;

    /// <summary>Raised on the main thread after either setting changed.</summary>
    public event Action? Changed;

    public void SetScale(int percent)
    {
        if (!ScaleSteps.Contains(percent) || percent == ScalePercent) return;
        _host.Prefs.SetInt(ScaleKey, percent);
        _log.Info("界面大小: " + percent + "%");
        Changed?.Invoke();
    }

    public void SetReducedMotion(bool on)
    {
        if (on == ReducedMotion) return;
        _host.Prefs.SetInt(MotionKey, on ? 1 : 0);
        _log.Info("减少动态效果: " + (on ? "开" : "关"));
        Changed?.Invoke();
    }

    /// <summary>
    /// Window pixels per design pixel for a step, given the scale at which the design fills the window: the step's
    /// share of it, never below <see cref="ReadableScale"/> unless the window itself is smaller.
    /// </summary>
    public static float DrawnScale(float fitScale, int percent)
    {
        var share = fitScale * Math.Clamp(percent, 1, 100) / 100f;
        return MathF.Max(share, MathF.Min(fitScale, ReadableScale));
    }
}
