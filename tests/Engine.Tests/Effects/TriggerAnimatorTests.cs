/*
 * Checks an animator that starts a named clip on a trigger and counts as playing for the length
 * the clip's delegate returns. The two clips built in the constructor both tween scale, which lets
 * the tests see one take over from the other.
 */
using FortuneMerge.Engine.Effects;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.Tests.Tweening;

namespace FortuneMerge.Engine.Tests.Effects;

public class TriggerAnimatorTests : HostTestBase
{
    private readonly GameObject _go;
    private readonly TriggerAnimator _animator;

    public TriggerAnimatorTests()
    {
        _go = Host.CreateObject("mecha");
        _animator = _go.AddComponent<TriggerAnimator>()
            .AddClip("pop", go =>
            {
                // The chained tweens take 0.2 s each, which matches the 0.4 returned as the clip's
                // length.
                go.ScaleTo(1.3f, 0.2f, Ease.OutQuad).Then(go.ScaleTo(1f, 0.2f, Ease.InQuad));
                return 0.4f;
            })
            .AddClip("hide", go =>
            {
                go.FadeTo(0f, 0.3f);
                go.ScaleTo(0.5f, 0.3f);
                return 0.3f;
            });
    }

    [Fact]
    public void A_trigger_plays_its_clip_for_the_clips_length()
    {
        Assert.False(_animator.IsPlaying);
        Assert.True(_animator.SetTrigger("pop"));
        Assert.Equal("pop", _animator.CurrentClip);
        Run(0.2f);
        Assert.Equal(1.3f, _go.LocalScale.X, 3);
        Assert.True(_animator.IsPlaying);
        Run(0.2f);
        Assert.Equal(1f, _go.LocalScale.X);
        Assert.False(_animator.IsPlaying);
    }

    [Fact]
    public void A_later_trigger_takes_over_the_properties_of_the_earlier_clip()
    {
        _animator.SetTrigger("pop");
        Run(0.1f);
        _animator.SetTrigger("hide");
        Run(0.3f);
        Assert.Equal("hide", _animator.CurrentClip);
        Assert.Equal(0.5f, _go.LocalScale.X);
        Assert.Equal(0f, _go.Alpha);
        // Runs past the moment when pop would have scaled back to 1, to show that its second tween
        // no longer acts.
        Run(0.5f);
        Assert.Equal(0.5f, _go.LocalScale.X);
    }

    [Fact]
    public void Unknown_triggers_inactive_objects_and_stop()
    {
        Assert.False(_animator.SetTrigger("dance"));
        Assert.Null(_animator.CurrentClip);

        _go.SetActive(false);
        // An inactive object refuses even a known trigger.
        Assert.False(_animator.SetTrigger("pop"));
        _go.SetActive(true);

        _animator.SetTrigger("hide");
        // Completing jumps to the clip's end values, so alpha is 0 without any time having passed.
        _animator.Stop(complete: true);
        Assert.False(_animator.IsPlaying);
        Assert.Equal(0f, _go.Alpha);
    }
}
