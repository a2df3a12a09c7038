using System.Collections.Concurrent;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Res.Audio;

/// <summary>
/// The game's sounds, generated in code: short, soft effects and the looping background tune. Each clip
/// is built on first use and shared from then on (clips are read-only data).
/// </summary>
public static class SoundClips
{
    public const string Click = "pk_click";
    public const string Merge = "pk_merge";
    public const string Produce = "pk_produce";
    public const string FortUp = "pk_FortUpSound";
    public const string FortShoot = "pk_FortShootSound";
    public const string SpinTurn = "pk_SpinTrunSound";
    public const string SpinFinish = "pk_SpinFinishSound";
    public const string Bgm = "pk_bgm";

    // Peaks stay well under full scale: several effects may sound at once over the music.
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        [Click] = () => BuildClick().ToClip(Click, 0.4f),
        [Merge] = () => BuildMerge().ToClip(Merge, 0.6f),
        [Produce] = () => BuildProduce().ToClip(Produce, 0.3f),
        [FortUp] = () => BuildFortUp().ToClip(FortUp, 0.5f),
        [FortShoot] = () => BuildFortShoot().ToClip(FortShoot, 0.4f),
        [SpinTurn] = () => BuildSpinTurn().ToClip(SpinTurn, 0.4f),
        [SpinFinish] = () => BuildSpinFinish().ToClip(SpinFinish, 0.65f),
        [Bgm] = () => BackgroundTune.Build().ToClip(Bgm, 0.32f),
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>Every sound name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Keys.ToArray();

    /// <summary>The clip of that name (built once), or null for a name without a recipe.</summary>
    public static AudioClip? Get(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) return null;
        return Cache.GetOrAdd(name, _ => new Lazy<AudioClip>(recipe, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>The clip when it is built already (or has no recipe: null), else null at once and false.</summary>
    public static bool TryGetBuilt(string name, out AudioClip? clip)
    {
        clip = null;
        if (!Recipes.ContainsKey(name)) return true;
        if (!Cache.TryGetValue(name, out var lazy) || !lazy.IsValueCreated) return false;
        clip = lazy.Value;
        return true;
    }

    private static readonly ConcurrentDictionary<string, Lazy<Task<AudioClip?>>> Building = new(StringComparer.Ordinal);

    /// <summary>
    /// The clip once it is built, on a thread of its own, once per process (null for a name without a recipe, or
    /// when building failed: logged to the log of the run that asked first).
    /// </summary>
    public static Task<AudioClip?> WhenBuilt(string name, ILogger log) =>
        Building.GetOrAdd(name, n => new Lazy<Task<AudioClip?>>(() => Task.Factory.StartNew(() =>
        {
            try { return Get(n); }
            catch (Exception e)
            {
                log.Warning("音效生成失败: " + e.Message);
                return null;
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))).Value;

    /// <summary>
    /// Builds the clips off the main thread, so the first play does not wait: the music, much the longest, on a
    /// worker of its own beside the effects.
    /// </summary>
    public static void WarmUp(ILogger log)
    {
        _ = WhenBuilt(Bgm, log);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                foreach (var name in Names)
                    if (name != Bgm) Get(name);
            }
            catch (Exception e)
            {
                // The first play builds it again and logs through the template loader.
                log.Warning("音效生成失败: " + e.Message);
            }
        });
    }

    // A soft tick: a falling blip and a breath of noise, 50 ms.
    private static Mix BuildClick()
    {
        var m = new Mix(0.05f);
        m.Tick(0.001f, 0.018f, 2300, 1600, Wave.Sine, 0.5f, seed: 11);
        m.LowPass(7000);
        return m;
    }

    // A bright two-note chime a fifth apart, then a few high sparkles.
    private static Mix BuildMerge()
    {
        var m = new Mix(0.85f);
        m.Bell(0.002f, Pitch.Of(81), 0.45f, 0.8f);
        m.Pluck(0.002f, Pitch.Of(69), 0.3f, 0.25f);
        m.Bell(0.09f, Pitch.Of(88), 0.55f, 0.8f);
        m.Bell(0.17f, Pitch.Of(100), 0.14f, 0.16f);
        m.Bell(0.22f, Pitch.Of(103), 0.12f, 0.13f);
        m.Bell(0.27f, Pitch.Of(105), 0.12f, 0.1f);
        m.LowPass(9000);
        return m;
    }

    // A quiet clink of two small coins.
    private static Mix BuildProduce()
    {
        var m = new Mix(0.25f);
        m.Bell(0.001f, 2093f, 0.08f, 0.7f);
        m.Bell(0.045f, 2637f, 0.1f, 0.5f);
        m.LowPass(7000);
        return m;
    }

    // Air rising through a brightening filter, ending in a small upward pop.
    private static Mix BuildFortUp()
    {
        var m = new Mix(0.34f);
        m.Noise(0.002f, 0.2f, new Envelope(0.14f, 0.1f, 0.4f, 0.06f), 0.9f, 300, 3500, seed: 23);
        m.Tone(0.19f, 0.05f, 520, Wave.Sine, new Envelope(0.003f, 0.05f, 0f, 0.06f), 0.8f, glideTo: 1040);
        return m;
    }

    // A soft, rounded "pew" that falls in pitch.
    private static Mix BuildFortShoot()
    {
        var m = new Mix(0.2f);
        m.Tone(0.001f, 0.12f, 1400, Wave.SoftSquare, new Envelope(0.002f, 0.1f, 0.2f, 0.05f), 0.5f, glideTo: 350);
        m.Noise(0.001f, 0.02f, new Envelope(0.001f, 0.015f, 0f, 0.01f), 0.3f, 4000, 1500, seed: 37);
        m.LowPass(3200);
        return m;
    }

    // A wheel's ratchet: six even ticks per loop, each well inside its slot so the loop's ends are at rest.
    private static Mix BuildSpinTurn()
    {
        const int ticks = 6;
        const float slot = 0.08f;
        var m = new Mix(ticks * slot, loop: true);
        for (var i = 0; i < ticks; i++)
            m.Tick((i + 0.3f) * slot, 0.012f, 1900, 1500, Wave.Triangle, 0.85f, seed: 41 + i);
        m.LowPass(7000);
        return m;
    }

    // A win jingle: a quick pentatonic run up, then a ringing chord.
    private static Mix BuildSpinFinish()
    {
        var m = new Mix(1.3f);
        int[] run = [72, 74, 76, 79, 81, 84];
        for (var i = 0; i < run.Length; i++) m.Pluck(0.002f + i * 0.055f, Pitch.Of(run[i]), 0.25f, 0.55f);
        const float chord = 0.36f;
        foreach (var n in (int[])[84, 88, 91]) m.Bell(chord, Pitch.Of(n), 0.75f, 0.45f);
        m.Pluck(chord, Pitch.Of(60), 0.7f, 0.4f);
        m.Bell(chord + 0.12f, Pitch.Of(96), 0.2f, 0.12f);
        m.Bell(chord + 0.2f, Pitch.Of(100), 0.18f, 0.1f);
        m.LowPass(8000);
        return m;
    }
}
