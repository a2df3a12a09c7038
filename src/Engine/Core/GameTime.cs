namespace FortuneMerge.Engine;

/// <summary>The host's clock. Everything that waits reads this, never a stopwatch.</summary>
public sealed class GameTime
{
    /// <summary>Frame time after the time scale, seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frame time before the time scale, seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the host started: the sum of scaled frame times.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the host started: the sum of unscaled frame times.</summary>
    public double RealTime { get; private set; }

    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        RealTime += unscaledDelta;
        FrameCount++;
    }
}
