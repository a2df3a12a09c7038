/*
 * Checks a soundless audio device against a clock the test sets by hand: voices end by clip
 * length, and the play history stays bounded while the play count does not.
 */
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Engine.Tests.Platform;

public class SilentAudioDeviceTests
{
    [Fact]
    public void Voices_last_their_clip_and_a_long_run_keeps_only_the_latest_names()
    {
        var now = 0.0;
        var device = new SilentAudioDevice(() => now);
        // 22050 samples at 44100 per second last 0.5 s, so the voice is over at 0.6.
        var clip = new AudioClip("coin", new short[22050], 44100);

        var voice = device.Play(clip, loop: false, volume: 0.5f);
        Assert.True(voice.IsPlaying);
        now = 0.6;
        Assert.False(voice.IsPlaying);

        // An idle session plays sounds for hours; the record of them must stay bounded.
        var other = new AudioClip("click", [], 44100);
        for (var i = 0; i < 100_000; i++) device.Play(i % 2 == 0 ? other : clip, false, 1f);
        Assert.Equal(100_001, device.PlayCount);
        Assert.InRange(device.Played.Count, 1, SilentAudioDevice.PlayedLimit);
        // The last index, 99,999, is odd and plays coin; the one before plays click.
        Assert.Equal("coin", device.Played[^1]);
        Assert.Equal("click", device.Played[^2]);
    }
}
