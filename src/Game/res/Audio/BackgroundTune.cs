namespace FortuneMerge.Game.Res.Audio;

/// <summary>
/// The board's background music: twelve bars at 96 beats a minute (30 s), a soft pad and a bass under a
/// plucked melody on the major pentatonic, with a light echo. The last bar dies away before the end, so
/// the loop's join falls in a breath.
/// </summary>
internal static class BackgroundTune
{
    private const float Beat = 60f / 96f;
    private const float Bar = 4 * Beat;

    // Pad voicings (MIDI notes) and the bass root of each bar.
    private static readonly (int[] Pad, int Bass)[] Chords =
    [
        ([60, 64, 67], 48), // C
        ([57, 60, 64], 45), // Am
        ([57, 60, 65], 41), // F
        ([55, 59, 62], 43), // G
        ([60, 64, 67], 48), // C
        ([55, 59, 64], 40), // Em
        ([57, 60, 65], 41), // F
        ([55, 59, 62], 43), // G
        ([57, 60, 64], 45), // Am
        ([57, 60, 65], 41), // F
        ([55, 59, 62], 43), // G
        ([60, 64, 67], 48), // C
    ];

    // Melody per bar: (beat in the bar, length in beats, MIDI note), only C D E G A.
    private static readonly (float Beat, float Length, int Note)[][] Melody =
    [
        [(0, 1, 76), (1, 1, 79), (2, 0.5f, 81), (2.5f, 0.5f, 79), (3, 1, 76)],
        [(0, 1.5f, 72), (1.5f, 0.5f, 74), (2, 2, 76)],
        [(0, 1, 81), (1, 0.5f, 79), (1.5f, 0.5f, 81), (2, 1, 84), (3, 1, 81)],
        [(0, 1.5f, 79), (1.5f, 0.5f, 76), (2, 2, 74)],
        [(0, 0.5f, 76), (0.5f, 0.5f, 74), (1, 1, 72), (2, 1, 76), (3, 1, 79)],
        [(0, 1.5f, 79), (1.5f, 0.5f, 81), (2, 1, 79), (3, 1, 76)],
        [(0, 1, 74), (1, 0.5f, 76), (1.5f, 0.5f, 79), (2, 2, 81)],
        [(0, 1, 79), (1, 1, 76), (2, 2, 74)],
        [(0, 1, 72), (1, 1, 76), (2, 1.5f, 81), (3.5f, 0.5f, 79)],
        [(0, 1, 81), (1, 1, 84), (2, 1, 81), (3, 1, 79)],
        [(0, 1, 76), (1, 1, 74), (2, 1, 67), (3, 1, 74)],
        [(0, 3, 72)],
    ];

    public static float Length => Chords.Length * Bar;

    public static Mix Build()
    {
        var length = Length;
        var last = Chords.Length - 1;

        var pad = new Mix(length, loop: true);
        var bass = new Mix(length, loop: true);
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var start = bar * Bar;
            // Each chord swells in as the one before fades; the last lets go early to leave the join quiet.
            var hold = bar == last ? Bar * 0.6f : Bar - 0.15f;
            var (notes, root) = Chords[bar];
            foreach (var n in notes)
            {
                var f = Pitch.Of(n);
                pad.Tone(start, hold, f, Wave.Triangle, new Envelope(0.5f, 1.2f, 0.7f, 0.7f), 0.14f);
                pad.Tone(start, hold, f * 2.003f, Wave.Sine, new Envelope(0.7f, 1.2f, 0.6f, 0.7f), 0.04f);
            }
            var bassHold = bar == last ? Bar * 0.55f : Bar * 0.45f;
            bass.Tone(start, bassHold, Pitch.Of(root), Wave.Sine, new Envelope(0.02f, 0.9f, 0.5f, 0.35f), 0.3f);
            if (bar != last)
                bass.Tone(start + 2 * Beat, Bar * 0.4f, Pitch.Of(root + 12), Wave.Sine, new Envelope(0.02f, 0.6f, 0.4f, 0.3f), 0.15f);
        }
        pad.LowPass(1400);
        bass.LowPass(900);

        var lead = new Mix(length, loop: true);
        for (var bar = 0; bar < Melody.Length; bar++)
            foreach (var (beat, len, note) in Melody[bar])
                lead.Pluck(bar * Bar + beat * Beat, Pitch.Of(note), MathF.Min(1.2f, 0.35f + len * Beat * 0.6f), 0.65f);
        lead.Echo(Beat * 0.75f, 0.28f, 3);
        lead.LowPass(5000);

        var song = new Mix(length, loop: true);
        song.Add(pad, 1f);
        song.Add(bass, 1f);
        song.Add(lead, 1f);
        return song;
    }
}
