/*
 * Plays a particle emitter on a headless host and checks bursts, timed streams, the particle cap
 * and the choice of clock. The constructor sets a fixed seed and equal minimum and maximum
 * lifetimes, so all particles of a burst expire together; the tests then change single settings,
 * call Play and advance time with Run.
 */
using System.Numerics;
using FortuneMerge.Engine.Effects;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.Tests.Tweening;

namespace FortuneMerge.Engine.Tests.Effects;

public class ParticleEmitterTests : HostTestBase
{
    private readonly ParticleEmitter _fx;

    public ParticleEmitterTests()
    {
        _fx = Host.CreateObject("sparks").AddComponent<ParticleEmitter>();
        _fx.SetSeed(7);
        _fx.LifetimeMin = _fx.LifetimeMax = 0.5f;
        _fx.StartColor = new Color(255, 200, 0);
        _fx.EndColor = new Color(255, 200, 0, 0);
        _fx.StartSize = 20;
        _fx.EndSize = 0;
    }

    [Fact]
    public void A_burst_flies_fades_and_dies_after_its_lifetime()
    {
        _fx.BurstCount = 12;
        _fx.SpeedMin = _fx.SpeedMax = 100;
        _fx.Gravity = new Vector2(0, 400);
        Assert.False(_fx.IsAlive);

        _fx.Play();
        Assert.True(_fx.IsAlive);
        Assert.False(_fx.IsEmitting);
        Assert.Equal(12, _fx.ParticleCount);
        Assert.All(_fx.Particles.ToArray(), p => Assert.Equal(Vector2.Zero, p.Position));

        Run(0.25f);
        var mid = _fx.Particles.ToArray();
        Assert.Equal(12, mid.Length);
        foreach (var p in mid)
        {
            // Half the 0.5 s lifetime is over, so size is halfway from 20 to 0 and alpha halfway
            // from 255 to 0, about 127.5.
            Assert.Equal(10f, p.Size, 3);
            Assert.InRange(p.Color.A, 126, 129);
            // Speed 100 for a quarter second, pulled down by gravity on the way.
            Assert.InRange(p.Position.Length(), 10f, 45f);
        }
        Assert.True(mid.Average(p => p.Position.Y) > 0);

        Run(0.3f);
        Assert.Equal(0, _fx.ParticleCount);
        Assert.False(_fx.IsAlive);
        Assert.False(_fx.IsPlaying);
    }

    [Fact]
    public void A_stream_emits_at_its_rate_for_its_duration_and_stop_ends_it()
    {
        _fx.BurstCount = 0;
        _fx.EmissionRate = 40;
        _fx.EmissionDuration = 1f;
        // Outlives the test's first 1.5 s, so the count equals the number emitted: 20 after half a
        // second, 40 once the one-second duration ends.
        _fx.LifetimeMin = _fx.LifetimeMax = 5f;
        _fx.Play();
        Run(0.5f);
        Assert.Equal(20, _fx.ParticleCount);
        Assert.True(_fx.IsEmitting);
        Run(1f);
        Assert.Equal(40, _fx.ParticleCount);
        Assert.False(_fx.IsEmitting);
        Assert.True(_fx.IsAlive);

        // A negative duration streams until Stop is called.
        _fx.EmissionDuration = -1;
        _fx.Play();
        Run(1f);
        Assert.True(_fx.IsEmitting);
        _fx.Stop(clear: true);
        Assert.False(_fx.IsAlive);
    }

    [Fact]
    public void The_particle_cap_holds_and_paused_time_freezes_the_effect()
    {
        _fx.BurstCount = 500;
        _fx.MaxParticles = 64;
        _fx.Play();
        Assert.Equal(64, _fx.ParticleCount);

        Host.Time.TimeScale = 0;
        Run(2f);
        Assert.Equal(64, _fx.ParticleCount);
        // On unscaled time the effect runs on although TimeScale is still 0, and 0.6 s exceeds the
        // lifetime.
        _fx.UseUnscaledTime = true;
        Run(0.6f);
        Assert.False(_fx.IsAlive);
    }
}
