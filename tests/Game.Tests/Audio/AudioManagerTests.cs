/*
 * Drives the audio manager through AudioRun, which supplies a headless host, a loaded save and a
 * silent device that records what was played. Sounds are pooled objects, so most tests follow one
 * from PlaySound through its callback to its return, reading the pool's use count and the device's
 * play list. Time moves only when a test steps the host, so an assertion made without a step
 * checks an effect that must be immediate. The music tests read the volume of the current music
 * object, which exists only after PlayBGAudio has been served.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Res.Audio;

namespace FortuneMerge.Game.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void With_the_sound_switch_off_nothing_is_made_and_no_callback_runs()
    {
        using var a = new AudioRun();
        a.SoundSwitch(false);
        var called = 0;
        a.Audio.PlaySound(SoundClips.Merge, false, _ => called++);
        a.Audio.PlaySound(SoundClips.SpinTurn, true, _ => called++);
        a.Host.RunFrames(10);
        // No pool at all, rather than an empty one: with the switch off the request ends before
        // any object is asked for.
        Assert.Null(AudioRun.Pool(SoundClips.Merge));
        Assert.Null(AudioRun.Pool(SoundClips.SpinTurn));
        Assert.Equal(0, called);
        Assert.Equal(0, a.Device.PlayCount);

        a.SoundSwitch(true);
        GameObject? got = null;
        a.Audio.PlaySound(SoundClips.Merge, false, go => got = go);
        // No frame has run since the call, so with an idle queue the callback fires inside
        // PlaySound.
        Assert.NotNull(got);
        Assert.Same(a.Audio.GameObject, got.Parent);
        Assert.Equal(1f, got.GetComponent<LSoundClip>()!.mAudio.Volume);
        Assert.Equal([SoundClips.Merge], a.Device.Played);
    }

    [Fact]
    public void A_one_shot_goes_back_on_the_first_frame_after_its_clip_ends_and_is_reused()
    {
        using var a = new AudioRun();
        var length = SoundClips.Get(SoundClips.Merge)!.Length;
        GameObject? go = null;
        a.Audio.PlaySound(SoundClips.Merge, false, g => go = g);
        var start = a.Host.Time.RealTime;

        Assert.True(a.Host.RunUntil(() => AudioRun.StateOf(go!) == EPrefabLiveState.NoUse));
        // The end is noticed only on a frame, so the return may come up to one step late: at 1/60
        // s steps a 0.26 s clip would go back on frame 16, at about 0.267 s. The 1e-6 absorbs
        // rounding.
        Assert.InRange(a.Host.Time.RealTime - start, length - 1e-6, length + 1 / 60.0 + 1e-6);
        Assert.Equal(0, AudioRun.Out(SoundClips.Merge));
        Assert.False(go!.GetComponent<LSoundClip>()!.mAudio.IsPlaying);

        GameObject? again = null;
        a.Audio.PlaySound(SoundClips.Merge, false, g => again = g);
        Assert.Same(go, again);
        // One pool entry with two plays on the device shows that the object was restarted rather
        // than a second one built.
        Assert.Single(AudioRun.Pool(SoundClips.Merge)!.mPrefabs);
        Assert.Equal(2, a.Device.PlayCount);
    }

    [Fact]
    public void A_looping_wheel_sound_stays_out_until_given_back_and_its_stop_notice_fires_once()
    {
        using var a = new AudioRun();
        GameObject? wheel = null;
        var stops = 0;
        a.Audio.PlaySound(SoundClips.SpinTurn, true, g =>
        {
            wheel = g;
            g.GetComponent<LSoundClip>()!.StopAudioCall(() => stops++);
        });
        var sound = wheel!.GetComponent<LSoundClip>()!;
        // Changed on purpose, so that the check after reuse can tell a reset pitch from an
        // untouched one.
        sound.mAudio.Pitch = 1.5f;

        a.Host.RunSeconds(3f); // several times the loop's length
        Assert.Equal(1, AudioRun.Out(SoundClips.SpinTurn));
        Assert.True(sound.mAudio.IsPlaying);

        // A loop has no end of its own, so the user has to give it back; that return stops the
        // audio and fires the notice.
        PoolManager.Instance.RetrunPrefab(wheel);
        Assert.Equal((0, 1), (AudioRun.Out(SoundClips.SpinTurn), stops));
        Assert.False(sound.mAudio.IsPlaying);

        // Used again as a one-shot: plain pitch, and the first user's notice does not fire again.
        a.Audio.PlaySound(SoundClips.SpinTurn, false, null);
        // The reference from the first use still serves here because the pool hands the same
        // object out again.
        Assert.Equal((1f, false), (sound.mAudio.Pitch, sound.mAudio.Loop));
        // Long enough for the clip, now played once, to end and go back by itself.
        a.Host.RunSeconds(1f);
        Assert.Equal((0, 1), (AudioRun.Out(SoundClips.SpinTurn), stops));
    }

    [Theory]
    [InlineData(true, true, 1f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    [InlineData(false, false, 0f)]
    public void Music_starts_audible_only_with_both_switches_on(bool sound, bool music, float volume)
    {
        using var a = new AudioRun();
        a.SoundSwitch(sound);
        a.Save.SetSetting_MusicBG(music);
        a.Audio.PlayBGAudio(SoundClips.Bgm);
        a.Frame();
        Assert.Equal(volume, a.MusicVolume);
        // Playing is expected in all four cases: a switch that is off sets the volume to 0 and
        // leaves the music running.
        Assert.True(a.Audio.BGM!.GetComponent<LSoundClip>()!.mAudio.IsPlaying);
        Assert.Equal(1, AudioRun.Out(SoundClips.Bgm));
    }

    [Fact]
    public void A_clip_still_being_built_stays_out_silent_and_plays_once_built_unless_it_was_given_back_first()
    {
        using var a = new AudioRun();
        const string name = "pk_test_building";
        // Stays unfinished until the test sets a result, which holds the clip in its building
        // state for as long as needed.
        var building = new TaskCompletionSource<Engine.Platform.AudioClip?>();
        a.Host.Templates.Register(SoundTemplates.PathOf(name), h =>
        {
            var go = h.CreateObject(name);
            go.AddComponent(new LSoundClip { ClipBuilding = building.Task });
            return go;
        });
        GameObject? first = null, second = null;
        a.Audio.PlaySound(name, true, go => first = go);
        a.Audio.PlaySound(name, true, go => second = go);
        a.Host.RunFrames(5);
        Assert.Equal(2, AudioRun.Out(name)); // waiting is no end of playing
        Assert.False(first!.GetComponent<LSoundClip>()!.mAudio.IsPlaying);
        // Given back while its clip is still pending, so finishing the build must not start it.
        PoolManager.Instance.RetrunPrefab(second!);

        building.SetResult(new Engine.Platform.AudioClip(name, new short[44100], 44100));
        a.Host.RunFrames(2);
        Assert.True(first.GetComponent<LSoundClip>()!.mAudio.IsPlaying);
        // Two were requested, yet one play is recorded: the returned object stayed silent.
        Assert.Equal(1, a.Device.Played.Count(n => n == name));
        Assert.Equal(1, AudioRun.Out(name));
    }

    [Fact]
    public void The_sound_switch_silences_music_at_once_and_brings_it_back_only_with_the_music_switch_on()
    {
        using var a = new AudioRun();
        a.Audio.PlayBGAudio(SoundClips.Bgm);
        Assert.Equal(1f, a.MusicVolume);
        a.SoundSwitch(false);
        // Read without a frame in between: the sound switch acts at once, whereas the checks after
        // SetSetting_MusicBG step a frame first.
        Assert.Equal(0f, a.MusicVolume);
        a.SoundSwitch(true);
        Assert.Equal(1f, a.MusicVolume);

        a.Save.SetSetting_MusicBG(false);
        a.Frame();
        Assert.Equal(0f, a.MusicVolume);
        // Turning sound off and on while the music switch is off must not bring the music back.
        a.SoundSwitch(false);
        a.SoundSwitch(true);
        a.Frame();
        Assert.Equal(0f, a.MusicVolume);

        // The music button turns sound on first and the music switch after it, in one tap: heard again.
        a.SoundSwitch(false);
        a.SoundSwitch(true);
        a.Save.SetSetting_MusicBG(true);
        a.Frame();
        Assert.Equal(1f, a.MusicVolume);
        Assert.Equal(1, AudioRun.Out(SoundClips.Bgm));
    }

    [Fact]
    public void Adverts_mute_and_unmute_music_only_while_the_sound_switch_is_on()
    {
        using var a = new AudioRun();
        a.Audio.SetAudioBGByADS(false); // no music yet: nothing to do
        a.Audio.PlayBGAudio(SoundClips.Bgm);
        a.Audio.SetAudioBGByADS(false);
        // The extra frame shows that the mute holds and is not undone by the manager's per-frame
        // work.
        a.Frame();
        Assert.Equal(0f, a.MusicVolume);
        a.Audio.SetAudioBGByADS(true);
        Assert.Equal(1f, a.MusicVolume);

        a.SoundSwitch(false);
        a.Audio.SetAudioBGByADS(false);
        Assert.Equal(0f, a.MusicVolume);
        // The end of an advert restores the volume only if sound is on; here it is off, so the
        // music stays at 0.
        a.Audio.SetAudioBGByADS(true);
        a.Frame();
        Assert.Equal(0f, a.MusicVolume);
    }

    [Fact]
    public void Playing_music_twice_leaves_one_music_object_out_even_while_the_first_is_loading()
    {
        using var a = new AudioRun();
        // The queue is busy this frame, so every new music object arrives on the next one.
        a.Audio.PlaySound(SoundClips.Produce, false, null);
        a.Audio.PlayBGAudio(SoundClips.Bgm);
        a.Audio.PlayBGAudio(SoundClips.Bgm);
        a.Audio.PlayBGAudio(SoundClips.Bgm);
        // All three requests are still queued, so no music object has been taken over yet.
        Assert.Null(a.Audio.BGM);
        a.Frame();
        var pool = AudioRun.Pool(SoundClips.Bgm)!;
        // Each request built an object, giving three in the pool, but only one remains in use; the
        // other two went back.
        Assert.Equal((3, 1), (pool.mPrefabs.Count, pool.mUseCount));
        Assert.Equal(1, pool.mPrefabs.Count(p => p.mPrefab!.GetComponent<LSoundClip>()!.mAudio.IsPlaying));
        Assert.True(a.Audio.BGM!.GetComponent<LSoundClip>()!.mAudio.IsPlaying);
        // The surplus objects never reached the device, so returning them was not preceded by a
        // short burst of music.
        Assert.Equal(1, a.Device.Played.Count(n => n == SoundClips.Bgm));

        // Served at once from the idle objects: the old one goes back before the new one comes out.
        a.Audio.PlayBGAudio(SoundClips.Bgm);
        a.Audio.PlayBGAudio(SoundClips.Bgm);
        a.Host.RunFrames(3);
        Assert.Equal(1, pool.mUseCount);
        Assert.Equal(1, pool.mPrefabs.Count(p => p.mPrefab!.GetComponent<LSoundClip>()!.mAudio.IsPlaying));
        Assert.True(a.Audio.BGM!.GetComponent<LSoundClip>()!.mAudio.IsPlaying);
    }

    [Fact]
    public void A_template_without_a_clip_reports_it_plays_nothing_and_goes_back_and_a_missing_one_makes_nothing()
    {
        using var a = new AudioRun();
        a.Host.Templates.Register(SoundTemplates.PathOf("pk_mute"), h => h.CreateObject("pk_mute"));
        GameObject? got = null;
        a.Audio.PlaySound("pk_mute", false, g => got = g);
        Assert.True(a.Log.Contains("音效预制体上没有声音片段！Prefabs/Audio/pk_mute"));
        // The template made a bare object, so the sound component was added while it was being
        // handed out.
        Assert.NotNull(got!.GetComponent<LSoundClip>());
        a.Frame();
        // With no clip there is no end to wait for, and one frame is enough for the object to go
        // back.
        Assert.Equal(EPrefabLiveState.NoUse, AudioRun.StateOf(got));

        var called = false;
        a.Audio.PlaySound("pk_none", false, _ => called = true);
        a.Host.RunFrames(3);
        // A missing template never calls back, so callers cannot count on the callback running.
        Assert.False(called);
        Assert.True(a.Log.Contains("ResourcesLoad Error, assetName:Prefabs/Audio/pk_none"));
        Assert.Equal(0, a.Device.PlayCount);
    }

    [Fact]
    public void Every_button_click_plays_one_click_sound_while_the_manager_lives()
    {
        // Disposed by hand instead of with using, because the last assertion has to run after
        // disposal.
        var a = new AudioRun();
        try
        {
            var canvas = Canvas.CreateRoot(a.Host, "HeightCanvas", CanvasScaleMode.MatchHeight);
            UIEventSystem.Install(a.Host);
            // A panel that also plays the click itself: still one sound.
            var button = canvas.GameObject.AddButton("ok", onClick: () => a.Audio.PlaySound(AudioManager.ClickSound, false, null));
            button.Rect.SetAnchored(Anchor.Center, new Vector2(200, 100));

            Assert.True(UITestDriver.Click(a.Host, button.GameObject));
            // The click is requested twice, by the manager's global hook and by the button's own
            // handler, yet a single play is recorded.
            Assert.Equal([SoundClips.Click], a.Device.Played);
            Assert.True(UITestDriver.Click(a.Host, button.GameObject));
            Assert.Equal(2, a.Device.PlayCount);

            a.SoundSwitch(false);
            Assert.True(UITestDriver.Click(a.Host, button.GameObject));
            Assert.Equal(2, a.Device.PlayCount);
        }
        finally
        {
            a.Dispose();
        }
        // The hook is static and would outlive the manager, so disposing the run has to clear it.
        Assert.Null(UIButton.GlobalClickHook);
    }
}
