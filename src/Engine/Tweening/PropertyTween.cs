/*
 * Drives one value of a game object, or a float behind a getter and setter, from its start to its
 * end. Goto takes a time on the tween's own timeline, turns it into round progress, eases it and
 * hands it to Apply, which writes the result. The first Goto past the delay runs Begin, which
 * captures the start value and has the runner replace older tweens, so Apply relies on Begin
 * having run. Exceptions from the getter or setter are logged and mark the tween dead.
 */
using System.Numerics;

namespace FortuneMerge.Engine.Tweening;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Position,
    Scale,
    Rotation,
    Alpha,
    Float,
}

/// <summary>
/// Parts of an object a tween writes. Two tweens of one object that share a channel cannot both run:
/// the newer replaces the older when it starts.
/// </summary>
[Flags]
internal enum TweenChannels
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    Scale = 8,
    Rotation = 16,
    Alpha = 32,
    Position2 = PositionX | PositionY,
    Position3 = PositionX | PositionY | PositionZ,
}

/// <summary>One value moving from where it is when the tween starts to an end value.</summary>
internal sealed class PropertyTween : TweenCore
{
    internal TweenKind Kind;
    internal TweenChannels Channels;
    internal Ease Ease;
    internal bool Relative;
    internal Vector3 From;
    internal Vector3 To;
    /// <summary>
    /// Offset used only when Relative is set; Begin then overwrites To with From + By, so 10 moved
    /// by 5 ends at 15.
    /// </summary>
    internal Vector3 By;
    internal Func<float>? Getter;
    internal Action<float>? Setter;

    internal override void Goto(double time)
    {
        Position = time;
        if (time < Delay)
        {
            // Only a sequence playing backwards comes here after the start: show the start value.
            if (Started) Apply(0f);
            return;
        }
        if (!Started) Begin();
        // Begin marks the tween dead when the getter throws; leaving here keeps ReadFloat's
        // placeholder 0 from reaching the setter.
        if (!IsAlive) return;

        float progress;
        // A zero duration jumps straight to the end value and avoids the division below.
        if (Duration <= 0) progress = 1f;
        else
        {
            Locate(time, out var loop, out var pos);
            progress = (float)(pos / Duration);
            // Mirrored before easing, so a backward round retraces the forward curve: 0.5 s into a
            // 2 s round gives 0.25, or 0.75 backward.
            if (IsBackward(loop)) progress = 1f - progress;
        }
        Apply(Easing.Evaluate(Ease, progress));
    }

    private void Begin()
    {
        Started = true;
        From = Kind switch
        {
            TweenKind.Position => Target!.LocalPosition,
            TweenKind.Scale => Target!.LocalScale,
            TweenKind.Rotation => new Vector3(Target!.LocalRotation, 0, 0),
            TweenKind.Alpha => new Vector3(Target!.Alpha, 0, 0),
            _ => new Vector3(ReadFloat(), 0, 0),
        };
        if (Relative) To = From + By;
        Runner.ReplaceOlder(this);
    }

    private float ReadFloat()
    {
        try { return Getter!(); }
        catch (Exception e)
        {
            Runner.Logger.Error("动画取值异常: " + e);
            MarkDead();
            return 0f;
        }
    }

    private void Apply(float e)
    {
        var go = Target;
        switch (Kind)
        {
            case TweenKind.Position:
            {
                // Starts from the current position so axes outside Channels keep their value,
                // which lets separate X and Y tweens share an object.
                var p = go!.LocalPosition;
                if ((Channels & TweenChannels.PositionX) != 0) p.X = Lerp(From.X, To.X, e);
                if ((Channels & TweenChannels.PositionY) != 0) p.Y = Lerp(From.Y, To.Y, e);
                if ((Channels & TweenChannels.PositionZ) != 0) p.Z = Lerp(From.Z, To.Z, e);
                go.LocalPosition = p;
                break;
            }
            case TweenKind.Scale:
                go!.LocalScale = From + (To - From) * e;
                break;
            case TweenKind.Rotation:
                go!.LocalRotation = Lerp(From.X, To.X, e);
                break;
            case TweenKind.Alpha:
                // Overshooting eases must not push opacity out of range.
                go!.Alpha = Math.Clamp(Lerp(From.X, To.X, e), 0f, 1f);
                break;
            default:
                try { Setter!(Lerp(From.X, To.X, e)); }
                catch (Exception ex)
                {
                    Runner.Logger.Error("动画赋值异常: " + ex);
                    MarkDead();
                }
                break;
        }
    }

    /// <summary>
    /// Does not clamp t, so overshooting eases pass the end: from 0 to 10 at 1.1 gives 11.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    internal override void Reset()
    {
        base.Reset();
        Channels = TweenChannels.None;
        Ease = Ease.Linear;
        Relative = false;
        From = To = By = Vector3.Zero;
        // Dropping the delegates releases whatever they captured.
        Getter = null;
        Setter = null;
    }
}
