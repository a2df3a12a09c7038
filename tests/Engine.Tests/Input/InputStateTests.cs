using System.Numerics;
using FortuneMerge.Engine.Input;

namespace FortuneMerge.Engine.Tests.Input;

public class InputStateTests
{
    private static readonly Vector2 A = new(10, 10), B = new(40, 10), C = new(90, 30);

    /// <summary>The phase and position each frame takes from a burst of raw events fed before the first.</summary>
    public static TheoryData<string, string[]> Bursts => new()
    {
        // A click faster than a frame is still a press on one frame and a release on the next.
        { "down A, up A", ["Began A", "Ended A", "None A"] },
        // A double click: each press and release gets its own frame.
        { "down A, up A, down B, up B", ["Began A", "Ended A", "Began B", "Ended B"] },
        // A move after the press joins the press's frame (position follows); the release waits.
        { "down A, move B, up C", ["Began B", "Ended C", "None C"] },
        // A move while held, then the release in a later burst.
        { "down A, move B, move C", ["Began C", "Stationary C", "Stationary C"] },
        // A press while pressed and a release while released change nothing.
        { "up A, down A, down B, up C, up B", ["Began A", "Ended C", "None C"] },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Each_frame_takes_at_most_one_press_or_release(string burst, string[] frames)
    {
        using var host = HeadlessHost.Create();
        var input = host.Input;
        foreach (var e in burst.Split(", "))
        {
            var (kind, at) = (e.Split(' ')[0], e.Split(' ')[1] switch { "A" => A, "B" => B, _ => C });
            if (kind == "down") input.PointerDown(at);
            else if (kind == "up") input.PointerUp(at);
            else input.PointerMove(at);
        }

        var seen = new List<string>();
        foreach (var _ in frames)
        {
            host.Step(1 / 60f);
            var name = input.Position == A ? "A" : input.Position == B ? "B" : "C";
            seen.Add($"{input.Phase} {name}");
        }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void Keys_and_the_wheel_of_a_frame_all_count_in_it_and_a_move_gives_the_delta()
    {
        using var host = HeadlessHost.Create();
        var input = host.Input;
        input.PointerDown(A);
        host.Step(1 / 60f);
        input.PointerMove(B);
        input.KeyPressed(Key.Escape);
        input.KeyPressed(Key.Back);
        input.Wheel(1);
        input.Wheel(2);
        host.Step(1 / 60f);
        Assert.Equal((PointerPhase.Moved, B - A, 3f), (input.Phase, input.Delta, input.WheelDelta));
        Assert.True(input.WasKeyPressed(Key.Escape) && input.WasKeyPressed(Key.Back));

        host.Step(1 / 60f);
        Assert.Equal((PointerPhase.Stationary, Vector2.Zero, 0f), (input.Phase, input.Delta, input.WheelDelta));
        Assert.False(input.WasKeyPressed(Key.Escape));
    }
}
