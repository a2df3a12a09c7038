using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Res.Audio;

/// <summary>
/// The sound part of a sound template: plays its clip when the pool hands the object out, and gives the
/// object back on the first frame its clip is no longer playing (a loop stays out until given back).
/// </summary>
public sealed class LSoundClip : Component, IPooledSound
{
    public enum ESoundType
    {
        /// <summary>An effect, one-shot or looping, governed by the sound switch.</summary>
        Clip = 0,

        /// <summary>Background music, governed by the music switch.</summary>
        BG = 1,
    }

    /// <summary>The clip, set by the template.</summary>
    public AudioClip? mAudioClip;

    /// <summary>The player of the clip on the same object.</summary>
    public AudioSource mAudio = null!;

    /// <summary>Called once when the sound is next stopped.</summary>
    public Action? mStopCall;

    /// <summary>The clip while it is still being built (the template's music): played once it is there.</summary>
    public Task<AudioClip?>? ClipBuilding { get; init; }

    // Set when the pool plays the object; from then on a silent source sends it back.
    private bool _watching;

    // A play asked for before the clip was built.
    private bool _playWhenBuilt;

    private ILogger Logger => Host.Logger<LSoundClip>();

    protected override void Awake()
    {
        mAudio = GameObject.GetOrAddComponent<AudioSource>();
        if (mAudioClip == null && ClipBuilding == null) Logger.Error("音效预制体上没有声音片段！" + Name);
        else if (mAudioClip != null) mAudio.Clip = mAudioClip;
    }

    /// <summary>
    /// Volume as given while the governing switch is on, else 0; loops if isLoop. Pitch goes back to 1, as
    /// a pooled object may come back from a use that bent it.
    /// </summary>
    public void Init(ESoundType type, bool isLoop, float volume)
    {
        var on = type == ESoundType.BG ? AudioManager.IsMusicOn(Host) : AudioManager.IsSoundOn(Host);
        mAudio.Loop = isLoop;
        mAudio.Volume = on ? volume : 0f;
        mAudio.Pitch = 1f;
    }

    public void PlaySound()
    {
        _watching = true;
        _playWhenBuilt = mAudioClip == null && ClipBuilding != null;
        if (mAudioClip == null) return;
        mAudio.Clip = mAudioClip;
        mAudio.Play();
    }

    public void StopSound()
    {
        _playWhenBuilt = false;
        if (mAudioClip != null) mAudio.Stop();
        // The notice belongs to the use that set it: a later use of this pooled object must not fire it again.
        var call = mStopCall;
        mStopCall = null;
        call?.Invoke();
    }

    /// <summary>Sets the action called when this sound is stopped (given back to the pool, or stopped by hand).</summary>
    public void StopAudioCall(Action? action) => mStopCall = action;

    protected override void Update()
    {
        if (_playWhenBuilt)
        {
            if (!ClipBuilding!.IsCompleted) return;
            _playWhenBuilt = false;
            mAudioClip = ClipBuilding.Result;
            if (mAudioClip == null) Logger.Error("音效预制体上没有声音片段！" + Name);
            else
            {
                mAudio.Clip = mAudioClip;
                mAudio.Play();
            }
        }
        if (!_watching || mAudio.IsPlaying) return;
        _watching = false;
        PoolManager.Of(Host).RetrunPrefab(GameObject);
    }
}
