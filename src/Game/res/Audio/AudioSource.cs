using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Res.Audio;

/// <summary>
/// Plays one clip through the host's audio device: one voice at a time, flat (no position), at its volume
/// and pitch. The voice stops when the object is switched off or destroyed, so no hidden object keeps sounding.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>0..1; applies to the voice now playing too.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    /// <summary>Playback speed, 1 as recorded; applies to the voice now playing too.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(0.01f, value);
            if (_voice != null) _voice.Pitch = _pitch;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Starts the clip from its beginning (stopping what played); nothing without a clip.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Host.Audio.Play(Clip, Loop, _volume);
        if (_pitch != 1f) _voice.Pitch = _pitch;
    }

    public void Stop()
    {
        var v = _voice;
        _voice = null;
        v?.Stop();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
