/*
 * Covers pooled objects that act by themselves once handed out: effects that go back when their
 * particles end, UI animations that go back after a delay, and sounds that play on use and stop on
 * return. Each test registers a template, takes an object and, where timing matters, runs host
 * time while watching the wrapper's state and the pool's mUseCount. The case to guard against is a
 * double return, first by hand and then by a timer, which would upset the count or cut a later use
 * short.
 */
using FortuneMerge.Engine;
using FortuneMerge.Engine.Effects;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.Tests.Res;

public class PooledKindsTests
{
    /// <summary>
    /// Records the calls in order instead of making sound, so the whole sequence can be compared.
    /// </summary>
    private sealed class FakeSound : Component, IPooledSound
    {
        public readonly List<string> Calls = new();
        public void PlaySound() => Calls.Add("play");
        public void StopSound() => Calls.Add("stop");
    }

    private static EPrefabLiveState StateOf(GameObject go) =>
        PoolManager.Instance.GetPool(go.Name)!.mPrefabs.Single(p => p.mPrefab == go).PrefabState;

    /// <summary>
    /// Relies on the callback running inside GetPrefab, so it needs an idle loader or an idle
    /// object in the pool. Otherwise it throws, so that no test goes on with null.
    /// </summary>
    private static GameObject Take(string name, EPrefabType type, GameObject? parent = null)
    {
        GameObject? got = null;
        PoolManager.Instance.GetPrefab(name, parent, type, (go, _) => got = go);
        return got ?? throw new InvalidOperationException("not served at once");
    }

    [Fact]
    public void Effect_plays_and_gives_itself_back_after_its_particles_stop_calling_its_show_callback_first()
    {
        using var f = new ResFixture();
        // The auto-return component comes before the child emitter, as a template may add it.
        f.Template("Prefabs/Effect/fxMerge", go =>
        {
            go.AddComponent<LParticleAutoReturn>();
            var e = f.Host.CreateObject("spark", go).AddComponent<ParticleEmitter>();
            e.BurstCount = 4;
            // Equal bounds give each particle a life of exactly 1 s, which fixes the moment at
            // which the effect ends.
            e.LifetimeMin = e.LifetimeMax = 1f;
        });
        var board = f.Host.CreateObject("Board");
        var fx = Take("fxMerge", EPrefabType.Effect, board);
        var auto = fx.GetComponent<LParticleAutoReturn>()!;
        // The template already carries this component, so the pool must use it and not add a
        // second one.
        Assert.Single(fx.GetComponents<LParticleAutoReturn>());
        // The emitter's child was created after the component was added, so the list has to be
        // gathered later than that, or it would be empty.
        Assert.Single(auto.mParticleSystems);
        Assert.True(auto.mParticleSystems[0].IsAlive);
        EPrefabLiveState? stateAtShow = null;
        // The state is captured inside the callback: finding Use there proves that it runs before
        // the object goes back.
        auto.ShowEffectCall(() => stateAtShow = StateOf(fx));

        // The check at 0.5 s finds live particles, so the effect must still be on the board at
        // 0.95 s.
        f.Host.RunSeconds(0.95f);
        Assert.Same(board, fx.Parent);
        Assert.Null(stateAtShow);

        f.Host.RunSeconds(0.55f); // particles end at 1 s; the check runs every 0.5 s
        Assert.Equal(EPrefabLiveState.Use, stateAtShow);
        Assert.Equal(EPrefabLiveState.NoUse, StateOf(fx));
        Assert.Same(PoolManager.Instance.mPollManagerRoot, fx.Parent);
        Assert.False(auto.IsChecking);
        Assert.Equal(0, PoolManager.Instance.GetPool(fx.Name)!.mUseCount);
    }

    [Fact]
    public void Effect_given_back_by_hand_is_silenced_and_not_given_back_twice()
    {
        using var f = new ResFixture();
        f.Template("Prefabs/Effect/fx", go => go.AddComponent<ParticleEmitter>().LifetimeMax = 3f);
        var fx = Take("fx", EPrefabType.Effect);
        var emitter = fx.GetComponent<ParticleEmitter>()!;
        // The template has only an emitter, so the pool itself adds the auto-return component to
        // objects of this kind.
        Assert.NotNull(fx.GetComponent<LParticleAutoReturn>());
        f.Host.RunSeconds(0.2f);

        PoolManager.Instance.RetrunPrefab(fx);
        Assert.False(emitter.IsAlive);
        // Long enough for several half-second checks; if one were still active, a second return
        // would show up as a changed count or a logged error.
        f.Host.RunSeconds(2f);
        Assert.Equal(0, PoolManager.Instance.GetPool(fx.Name)!.mUseCount);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void UI_animation_fires_its_trigger_and_goes_back_after_its_delay_only_for_the_use_that_started_it()
    {
        using var f = new ResFixture();
        var fired = 0;
        f.Template("Prefabs/UIAnimation/aniCoin", go =>
        {
            go.AddComponent<TriggerAnimator>().AddClip(LUIAnimatorAutoReturn.TriggerName, _ => { fired++; return 1f; });
            go.AddComponent<LUIAnimatorAutoReturn>().mDelayTimer = 1f;
        });
        var ani = Take("aniCoin", EPrefabType.UIAnimation);
        Assert.Equal(1, fired);
        f.Host.RunSeconds(0.9f);
        Assert.Equal(EPrefabLiveState.Use, StateOf(ani));
        f.Host.RunSeconds(0.2f);
        Assert.Equal(EPrefabLiveState.NoUse, StateOf(ani));

        // Given back early by hand: its timer must not give it back a second time.
        var pool = PoolManager.Instance.GetPool(ani.Name)!;
        Take("aniCoin", EPrefabType.UIAnimation);
        // This use is returned at 0.6 s, so its 1 s timer would fall due 0.4 s into the next wait,
        // while the object is idle. The count must still be 0 afterwards.
        f.Host.RunSeconds(0.6f);
        PoolManager.Instance.RetrunPrefab(ani);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(0, pool.mUseCount);

        Assert.Same(ani, Take("aniCoin", EPrefabType.UIAnimation));
        // The reused object gets a full second again: still out after 0.9 s, back after 1.1 s.
        f.Host.RunSeconds(0.9f);
        Assert.Equal(EPrefabLiveState.Use, StateOf(ani));
        f.Host.RunSeconds(0.2f);
        Assert.Equal((EPrefabLiveState.NoUse, 0), (StateOf(ani), pool.mUseCount));
    }

    [Fact]
    public void UI_animation_without_a_delay_stays_out()
    {
        using var f = new ResFixture();
        var fired = 0;
        f.Template("Prefabs/UIAnimation/ani", go =>
            go.AddComponent<TriggerAnimator>().AddClip(LUIAnimatorAutoReturn.TriggerName, _ => { fired++; return 1f; }));
        var ani = Take("ani", EPrefabType.UIAnimation);
        // The pool added this component itself, so its delay was never set. Without a delay it
        // neither fires the trigger nor returns the object, and giving it back is left to the
        // caller.
        Assert.NotNull(ani.GetComponent<LUIAnimatorAutoReturn>());
        f.Host.RunSeconds(3f);
        Assert.Equal(0, fired);
        Assert.Equal(EPrefabLiveState.Use, StateOf(ani));
    }

    [Fact]
    public void Sound_plays_its_clip_on_use_and_stops_it_when_given_back()
    {
        using var f = new ResFixture();
        f.Template("Prefabs/Audio/sfxMerge", go => go.AddComponent<FakeSound>());
        var snd = Take("sfxMerge", EPrefabType.Sound);
        var fake = snd.GetComponent<FakeSound>()!;
        PoolManager.Instance.RetrunPrefab(snd);
        Take("sfxMerge", EPrefabType.Sound);
        // The second Take reuses the object, so one FakeSound holds all three calls; a new object
        // would have left only play and stop here.
        Assert.Equal(["play", "stop", "play"], fake.Calls);
    }
}
