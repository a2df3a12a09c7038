using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.Effects;

/// <summary>
/// A simple 2D particle effect: a burst at <see cref="Play"/> and, optionally, a steady stream for a
/// while. Particles fly out from the object's origin, fall with gravity, and blend from the start to the
/// end colour and size over their life. They live in the object's local space, so the renderer draws them
/// with the object's transform and opacity. Advances on game time (or real time) while the object is active.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private double _emitClock;
    private long _emitted;
    private Random _random = new();

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles a second after the burst (0: burst only).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds the stream lasts; below 0, until <see cref="Stop"/>.</summary>
    public float EmissionDuration { get; set; }

    /// <summary>No more live particles than this; extra ones are not emitted.</summary>
    public int MaxParticles { get; set; } = 256;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 100f;
    public float SpeedMax { get; set; } = 200f;

    /// <summary>Centre of the emission cone, degrees; y-down, so -90 points up the screen.</summary>
    public float Direction { get; set; } = -90f;

    /// <summary>Width of the emission cone, degrees (360: every way).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles start within this distance of the origin.</summary>
    public float SpawnRadius { get; set; }

    /// <summary>Pixels per second², y-down (positive y falls).</summary>
    public Vector2 Gravity { get; set; }

    public float SpinMin { get; set; }
    public float SpinMax { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public float StartSize { get; set; } = 16f;
    public float EndSize { get; set; } = 4f;

    /// <summary>A sprite of the host's library to draw each particle with; null draws a filled circle.</summary>
    public string? SpriteName { get; set; }

    /// <summary>Starts playing when the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>The live particles, for drawing. Valid until the next frame or call on the emitter.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>True while the stream still emits.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while any particle lives or the stream still emits.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Same as <see cref="IsAlive"/>: an effect plays until its last particle is gone.</summary>
    public bool IsPlaying => IsAlive;

    /// <summary>Makes the effect repeatable (tests, replays).</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Emits the burst and starts the stream; particles still alive from before stay.</summary>
    public void Play()
    {
        _emitClock = 0;
        _emitted = 0;
        _emitting = EmissionRate > 0 && EmissionDuration != 0;
        Emit(BurstCount);
    }

    /// <summary>Ends the stream; live particles fade out as usual unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Emits count particles now.</summary>
    public void Emit(int count)
    {
        var room = Math.Max(0, MaxParticles) - _count;
        count = Math.Min(count, room);
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        for (var i = 0; i < count; i++) _particles[_count++] = NewParticle();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void Update()
    {
        var dt = UseUnscaledTime ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime;
        if (dt > 0) Advance(dt);
    }

    private void Advance(float dt)
    {
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: the last one takes the dead one's place.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            Shade(ref p);
            i++;
        }

        if (!_emitting) return;
        _emitClock += dt;
        if (EmissionDuration >= 0 && _emitClock >= EmissionDuration - 1e-6)
        {
            _emitClock = EmissionDuration;
            _emitting = false;
        }
        // Counted from the start, so float steps never lose a particle over the stream.
        var due = (long)Math.Floor(EmissionRate * _emitClock + 1e-6);
        var n = due - _emitted;
        _emitted = due;
        Emit((int)Math.Min(n, int.MaxValue));
    }

    private Particle NewParticle()
    {
        var angle = (Direction + (Next() - 0.5f) * Spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var speed = Range(SpeedMin, SpeedMax);
        var p = new Particle
        {
            Position = SpawnRadius > 0 ? RandomInDisc(SpawnRadius) : Vector2.Zero,
            Velocity = dir * speed,
            Spin = Range(SpinMin, SpinMax),
            Lifetime = Math.Max(1e-3f, Range(LifetimeMin, LifetimeMax)),
        };
        Shade(ref p);
        return p;
    }

    private void Shade(ref Particle p)
    {
        var t = p.Progress;
        p.Size = StartSize + (EndSize - StartSize) * t;
        p.Color = Color.Lerp(StartColor, EndColor, t);
    }

    private Vector2 RandomInDisc(float radius)
    {
        var a = Next() * MathF.Tau;
        var r = radius * MathF.Sqrt(Next());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private float Range(float min, float max) => min + (max - min) * Next();

    private float Next() => (float)_random.NextDouble();

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed) return;
        var size = Math.Max(needed, Math.Max(16, _particles.Length * 2));
        Array.Resize(ref _particles, Math.Min(size, Math.Max(needed, MaxParticles)));
    }
}
