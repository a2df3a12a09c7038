/*
 * Checks the sample data of the game's sound clips directly, with no host or audio device. Each
 * named clip is held to limits on length, loudness and resting ends, and the looping ones also to
 * a smooth join.
 */
using FortuneMerge.Game.Res.Audio;

namespace FortuneMerge.Game.Tests.Audio;

public class SoundClipsTests
{
    private const float FullScale = short.MaxValue;

    public static TheoryData<string> Names => new(SoundClips.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_short_audible_with_headroom_and_starts_and_ends_at_rest(string name)
    {
        var clip = SoundClips.Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        if (name == SoundClips.Bgm) Assert.InRange(clip.Length, 20f, 40f);
        else Assert.InRange(clip.Length, 0.02f, 1.5f);

        var s = clip.Samples;
        // Widened to int first, because Math.Abs throws on the lowest short value, −32768.
        var peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 0.1f * FullScale, 0.9f * FullScale);
        Assert.True(Math.Abs(s.Average(v => (double)v)) < 0.01 * FullScale, "DC offset");
        Assert.True(Math.Abs((int)s[0]) < 0.01f * FullScale && Math.Abs((int)s[^1]) < 0.01f * FullScale,
            $"ends {s[0]} … {s[^1]}");
        // A second request must return the same instance, so clips are kept rather than built
        // again.
        Assert.Same(clip, SoundClips.Get(name));
    }

    [Theory]
    [InlineData(SoundClips.Bgm)]
    [InlineData(SoundClips.SpinTurn)]
    public void Loops_join_without_a_click(string name)
    {
        var s = SoundClips.Get(name)!.Samples;
        // Across the join the wave moves no more than it does between neighbours elsewhere.
        var largestStep = 0;
        for (var i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        // The limit is a tenth of the largest step in integer division: 2000 allows 200, while 5
        // would give 0 and is raised to 1.
        Assert.True(Math.Abs(s[0] - s[^1]) <= Math.Max(1, largestStep / 10), $"join {s[^1]} → {s[0]}");
        // The last 20 ms fade into the first without a jump in level.
        var tail = s[^882..].Max(v => Math.Abs((int)v));
        Assert.True(tail < 0.1f * FullScale, "tail " + tail);
    }

    [Fact]
    public void The_music_is_mixed_quietly_under_the_effects()
    {
        // Root mean square as a share of full scale; the cast to double keeps the squares from
        // overflowing.
        var rms = Math.Sqrt(SoundClips.Get(SoundClips.Bgm)!.Samples.Average(v => (double)v * v)) / FullScale;
        Assert.InRange(rms, 0.02, 0.2);
        Assert.Null(SoundClips.Get("pk_unknown"));
    }
}
