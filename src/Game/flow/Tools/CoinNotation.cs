using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow.Tools;

/// <summary>How coin amounts are written: the game's own short form (12345K), scientific (1.23e45) or engineering (123e42).</summary>
public enum NumberNotation
{
    Short = 0,
    Scientific = 1,
    Engineering = 2,
}

/// <summary>
/// The run's choice of <see cref="NumberNotation"/>, kept in the preference store. A change is written at once and
/// told through <see cref="Changed"/>, so every open counter writes its amount again.
/// </summary>
public sealed class CoinNotation
{
    public const string PrefsKey = "Setting_Notation";

    private readonly Host _host;
    private readonly ILogger _log;
    private NumberNotation _current;

    /// <summary>Made once per run by the run's container.</summary>
    public CoinNotation(Host host)
    {
        _host = host;
        _log = host.Logger<CoinNotation>();
        var stored = host.Prefs.GetInt(PrefsKey);
        _current = Enum.IsDefined((NumberNotation)stored) ? (NumberNotation)stored : NumberNotation.Short;
    }

    /// <summary>The notation of the run bound to the calling context.</summary>
    public static NumberNotation Current => Of(RunContext.For("the coin notation")).Notation;

    public static CoinNotation Of(Host host) => host.Get<CoinNotation>();

    public NumberNotation Notation => _current;

    /// <summary>Raised on the main thread after the notation changed.</summary>
    public event Action? Changed;

    public void Set(NumberNotation notation)
    {
        if (!Enum.IsDefined(notation) || notation == _current) return;
        _current = notation;
        _host.Prefs.SetInt(PrefsKey, (int)notation);
        _log.Info("数字写法: " + notation);
        Changed?.Invoke();
    }
}
