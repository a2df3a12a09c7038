using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Res.Audio;

/// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz).</summary>
internal static class Pitch
{
    public static float Of(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}

/// <summary>Oscillator shapes. All are symmetric, so a mix carries no DC offset.</summary>
internal enum Wave
{
    Sine,
    Triangle,

    /// <summary>A rounded square: a driven sine, warm rather than buzzy.</summary>
    SoftSquare,
}

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level 0..1). The decay falls exponentially,
/// the release quadratically so a note ends at exactly zero.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked string: instant attack, a long fall, no sustain.</summary>
    public static Envelope Pluck(float decay) => new(0.004f, decay, 0f, 0.06f);

    /// <summary>Level at time t of a note held for hold seconds (its release starts there).</summary>
    public float At(float t, float hold)
    {
        if (t < 0) return 0;
        if (t >= hold)
        {
            if (Release <= 0) return 0;
            var r = (t - hold) / Release;
            if (r >= 1) return 0;
            var k = 1 - r;
            return Held(hold) * k * k;
        }
        return Held(t);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        var d = t - Attack;
        return Decay <= 0 ? Sustain : Sustain + (1 - Sustain) * MathF.Exp(-5f * d / Decay);
    }
}

/// <summary>
/// A mono float buffer notes are added into, then filtered and turned into a PCM16 clip. A looping mix
/// wraps what runs past its end to its start, so the loop joins seamlessly.
/// </summary>
internal sealed class Mix
{
    public const int SampleRate = 44100;

    public Mix(float seconds, bool loop = false)
    {
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
        Loop = loop;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;

    /// <summary>
    /// One oscillator note from start for hold seconds plus its release. The pitch glides exponentially to
    /// glideTo over the hold (0 keeps it); vibrato is a fraction of the pitch at 5.5 Hz.
    /// </summary>
    public void Tone(float start, float hold, float freq, Wave wave, Envelope env, float gain,
        float glideTo = 0, float vibrato = 0)
    {
        var first = (int)(start * SampleRate);
        var count = (int)((hold + env.Release) * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var f = glideTo > 0 && hold > 0 ? freq * MathF.Pow(glideTo / freq, MathF.Min(1f, t / hold)) : freq;
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t) * MathF.Min(1f, t / 0.25f);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            Put(first + i, Shape(wave, (float)phase) * env.At(t, hold) * gain);
        }
    }

    /// <summary>
    /// A plucked note: a fundamental with two softer partials that die away faster, as a struck string does.
    /// </summary>
    public void Pluck(float start, float freq, float decay, float gain, float brightness = 0.35f)
    {
        var env = Envelope.Pluck(decay);
        var hold = decay * 1.2f;
        Tone(start, hold, freq, Wave.Triangle, env, gain, vibrato: 0.003f);
        Tone(start, hold * 0.5f, freq * 2, Wave.Sine, Envelope.Pluck(decay * 0.45f), gain * brightness);
        Tone(start, hold * 0.3f, freq * 3, Wave.Sine, Envelope.Pluck(decay * 0.25f), gain * brightness * 0.4f);
    }

    /// <summary>
    /// A tick: a blip of length seconds gliding from freq to glideTo, with a breath of noise (noise times
    /// as loud) on its front edge.
    /// </summary>
    public void Tick(float start, float length, float freq, float glideTo, Wave wave, float noise, int seed)
    {
        Tone(start, length, freq, wave, new Envelope(0.0008f, length * 0.7f, 0f, length * 0.6f), 1f, glideTo);
        Noise(start, length * 0.3f, new Envelope(0.0005f, length * 0.2f, 0f, length * 0.3f), noise, freq * 1.5f, freq * 0.8f, seed);
    }

    /// <summary>A bell: a sine with the inharmonic partials of a small struck bar.</summary>
    public void Bell(float start, float freq, float decay, float gain)
    {
        Tone(start, decay, freq, Wave.Sine, new Envelope(0.002f, decay, 0f, 0.05f), gain);
        Tone(start, decay * 0.6f, freq * 2.76f, Wave.Sine, new Envelope(0.002f, decay * 0.4f, 0f, 0.04f), gain * 0.35f);
        Tone(start, decay * 0.35f, freq * 5.40f, Wave.Sine, new Envelope(0.001f, decay * 0.2f, 0f, 0.03f), gain * 0.15f);
    }

    /// <summary>Noise through a low-pass whose corner sweeps from cutoffFrom to cutoffTo Hz over the note.</summary>
    public void Noise(float start, float hold, Envelope env, float gain, float cutoffFrom, float cutoffTo, int seed)
    {
        var random = new Random(seed);
        var first = (int)(start * SampleRate);
        var count = (int)((hold + env.Release) * SampleRate);
        float low = 0, band = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var k = MathF.Min(1f, t / (hold + env.Release));
            var a = Alpha(cutoffFrom * MathF.Pow(cutoffTo / cutoffFrom, k));
            var white = (float)(random.NextDouble() * 2 - 1);
            // Two poles and the first taken away: a soft band around the corner, no rumble.
            low += a * (white - low);
            band += a * (low - band);
            Put(first + i, (low - band * 0.6f) * env.At(t, hold) * gain);
        }
    }

    /// <summary>Adds repeats of the mix, each delay seconds after the one before and feedback times as loud.</summary>
    public void Echo(float delay, float feedback, int repeats)
    {
        var dry = (float[])Samples.Clone();
        var step = (int)(delay * SampleRate);
        var gain = 1f;
        for (var r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            for (var i = 0; i < dry.Length; i++)
                if (dry[i] != 0) Put(i + r * step, dry[i] * gain);
        }
    }

    /// <summary>Adds another mix (of the same length) scaled by gain.</summary>
    public void Add(Mix other, float gain)
    {
        var n = Math.Min(Length, other.Length);
        for (var i = 0; i < n; i++) Samples[i] += other.Samples[i] * gain;
    }

    /// <summary>One-pole low-pass over the whole mix; a loop is filtered as a circle, so its join stays smooth.</summary>
    public void LowPass(float cutoff)
    {
        var a = Alpha(cutoff);
        float y = 0;
        if (Loop)
            for (var i = 0; i < Length; i++) y += a * (Samples[i] - y);
        for (var i = 0; i < Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
    }

    /// <summary>
    /// Scales the mix to the given peak (a fraction of full scale) and converts it to 16-bit samples. A loop
    /// also fades over its first and last few milliseconds, so that it starts and ends at rest whatever
    /// rings across its join; one-shots already start and end at rest through their envelopes.
    /// </summary>
    public AudioClip ToClip(string name, float peak)
    {
        var max = 0f;
        for (var i = 0; i < Length; i++) max = MathF.Max(max, MathF.Abs(Samples[i]));
        var scale = max > 0 ? peak / max : 0f;
        var fade = Loop ? Math.Min(Length / 4, (int)(0.004f * SampleRate)) : 0;
        var pcm = new short[Length];
        for (var i = 0; i < Length; i++)
        {
            var g = scale;
            if (i < fade) g *= i / (float)fade;
            var fromEnd = Length - 1 - i;
            if (fromEnd < fade) g *= fromEnd / (float)fade;
            pcm[i] = (short)Math.Clamp(MathF.Round(Samples[i] * g * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return new AudioClip(name, pcm, SampleRate);
    }

    private void Put(int index, float value)
    {
        if (index >= Length)
        {
            if (!Loop) return;
            index %= Length;
        }
        Samples[index] += value;
    }

    private static float Shape(Wave wave, float phase) => wave switch
    {
        // Shifted a quarter cycle so that it starts at zero, as the sine does.
        Wave.Triangle => 1 - 4 * MathF.Abs((phase + 0.25f) % 1f - 0.5f),
        Wave.SoftSquare => MathF.Tanh(3f * MathF.Sin(2 * MathF.PI * phase)) / MathF.Tanh(3f),
        _ => MathF.Sin(2 * MathF.PI * phase),
    };

    // Smoothing factor of a one-pole low-pass with that corner frequency.
    private static float Alpha(float cutoff)
    {
        var x = 2 * MathF.PI * MathF.Min(cutoff, SampleRate * 0.45f) / SampleRate;
        return x / (x + 1);
    }
}
