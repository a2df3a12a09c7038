namespace FortuneMerge.Game.Activities.TurnTable;

/// <summary>
/// The highlight's path over the ring as timed steps: two linear laps of every cell (0.03 s on, 0.03 s off),
/// then a run-out from cell 1 to the prize cell (0.1 s on, 0.1 s off a cell) on a sine-out timeline, so the
/// steps come fast and slow down; from timeline position D − 0.05 (D = 0.2 × prize) the prize cell blinks
/// (0.4 s on, 0.4 s off). Times are real seconds from the start of the spin. With reduced motion there are no laps
/// and no run-out: the prize cell is lit at once for <see cref="StillSeconds"/>, and goes out as the blink does.
/// </summary>
public sealed class TurnTableSpin
{
    public const float LapStep = 0.03f;
    public const float RunOutStep = 0.1f;
    public const float BlinkStep = 0.4f;
    public const float BlinkLead = 0.05f;

    /// <summary>How long the prize cell stays lit before the prize panel opens, with reduced motion.</summary>
    public const float StillSeconds = 2 * BlinkStep;

    /// <summary>One change of one cell's highlight.</summary>
    public readonly record struct Step(float Time, int Cell, bool On);

    public readonly List<Step> Steps = new();

    /// <summary>Length of the two laps.</summary>
    public float LapsLength { get; }

    /// <summary>Length of the run-out's own steps (D), and of its whole timeline with the blink.</summary>
    public float RunOutLength { get; }
    public float TimelineLength { get; }

    /// <summary>Timeline position at which the prize cell starts to blink.</summary>
    public float BlinkAt { get; }

    /// <summary>Real seconds from the start to the end of the run-out (when the prize panel opens).</summary>
    public float Duration => LapsLength + TimelineLength;

    /// <param name="cells">Cells of the ring (ids 1..cells).</param>
    /// <param name="prize">The server's prize cell id.</param>
    /// <param name="reducedMotion">Stop on the prize at once, without the laps.</param>
    public TurnTableSpin(int cells, int prize, bool reducedMotion = false)
    {
        prize = Math.Clamp(prize, 1, Math.Max(1, cells));
        if (reducedMotion)
        {
            TimelineLength = RunOutLength = StillSeconds;
            Steps.Add(new Step(0f, prize, true));
            Steps.Add(new Step(StillSeconds, prize, false));
            return;
        }
        var t = 0f;
        for (var lap = 0; lap < 2; lap++)
            for (var c = 1; c <= cells; c++)
            {
                Steps.Add(new Step(t, c, true));
                Steps.Add(new Step(t + LapStep, c, false));
                t += 2 * LapStep;
            }
        LapsLength = t;

        RunOutLength = 2 * RunOutStep * prize;
        BlinkAt = RunOutLength - BlinkLead;
        TimelineLength = MathF.Max(RunOutLength, BlinkAt + 2 * BlinkStep);
        for (var c = 1; c <= prize; c++)
        {
            var at = 2 * RunOutStep * (c - 1);
            Steps.Add(new Step(LapsLength + RealTime(at), c, true));
            Steps.Add(new Step(LapsLength + RealTime(at + RunOutStep), c, false));
        }
        Steps.Add(new Step(LapsLength + RealTime(BlinkAt), prize, true));
        Steps.Add(new Step(LapsLength + RealTime(BlinkAt + BlinkStep), prize, false));
        Steps.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>
    /// The real time at which a sine-out timeline stands at a position: the timeline reads D × sin(t/D × pi/2)
    /// at real time t, so position p is reached at t = D × asin(p/D) × 2/pi.
    /// </summary>
    public float RealTime(float position)
    {
        var d = TimelineLength;
        var share = Math.Clamp(position / d, 0f, 1f);
        return d * MathF.Asin(share) * 2f / MathF.PI;
    }

    /// <summary>Cells lit at a real time (the last change of each cell up to then).</summary>
    public HashSet<int> LitAt(float time)
    {
        var lit = new HashSet<int>();
        foreach (var s in Steps)
        {
            if (s.Time > time) break;
            if (s.On) lit.Add(s.Cell);
            else lit.Remove(s.Cell);
        }
        return lit;
    }
}
