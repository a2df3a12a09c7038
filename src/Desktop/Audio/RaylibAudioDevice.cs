using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using Raylib_cs;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Audio;

/// <summary>
/// Sound through raylib. Each clip is loaded once; every voice playing at the same time gets an
/// alias of it (raylib plays one instance per sound). Loops restart when they end, checked once a
/// frame. With no sound device everything goes on silently, for the clip's length.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IFrameSystem, IDisposable
{
    private readonly SilentAudioDevice _silent;
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _looping = new();
    private bool _disposed;

    /// <summary>On the sound device the caller started (it closes it too), or silent when none came up.</summary>
    public RaylibAudioDevice(Func<double> clock, bool deviceReady, ILogger log)
    {
        _silent = new SilentAudioDevice(clock);
        IsReady = deviceReady;
        if (!IsReady) log.Warning("没有可用的音频设备，声音将静默播放");
    }

    public bool IsReady { get; private set; }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        if (!IsReady || _disposed || clip.Samples.Length == 0) return _silent.Play(clip, loop, volume);
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _clips[clip] = sounds = new ClipSounds(sound);
        }
        var voice = new Voice(this, sounds, loop) { Volume = volume };
        Raylib.PlaySound(voice.Sound);
        if (loop) _looping.Add(voice);
        return voice;
    }

    /// <summary>Restarts loops whose sound has run out.</summary>
    public void OnFrame(Host host)
    {
        for (var i = _looping.Count - 1; i >= 0; i--)
        {
            var v = _looping[i];
            if (v.Stopped) _looping.RemoveAt(i);
            else if (!Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _looping.Clear();
        foreach (var c in _clips.Values) c.Unload();
        _clips.Clear();
        IsReady = false;
    }

    /// <summary>The loaded clip and its aliases, each lent to one voice at a time.</summary>
    private sealed class ClipSounds(Sound source)
    {
        private readonly List<(Sound Sound, Voice? Owner)> _slots = new();

        /// <summary>A sound no voice is playing: a finished voice gives its sound up, else a new alias.</summary>
        public Sound Lend(Voice voice)
        {
            for (var i = 0; i < _slots.Count; i++)
            {
                var (sound, owner) = _slots[i];
                if (owner != null && owner.IsPlaying) continue;
                owner?.Release();
                _slots[i] = (sound, voice);
                return sound;
            }
            var fresh = _slots.Count == 0 ? source : Raylib.LoadSoundAlias(source);
            _slots.Add((fresh, voice));
            return fresh;
        }

        public void Unload()
        {
            for (var i = 0; i < _slots.Count; i++)
            {
                _slots[i].Owner?.Release();
                if (i > 0) Raylib.UnloadSoundAlias(_slots[i].Sound);
            }
            _slots.Clear();
            Raylib.UnloadSound(source);
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioDevice _device;
        private readonly bool _loop;
        private float _volume = 1f;
        private bool _released;

        public Voice(RaylibAudioDevice device, ClipSounds sounds, bool loop)
        {
            _device = device;
            _loop = loop;
            Sound = sounds.Lend(this);
        }

        public Sound Sound { get; }
        public bool Stopped { get; private set; }

        public bool IsPlaying =>
            !_released && !Stopped && !_device._disposed && (_loop || Raylib.IsSoundPlaying(Sound));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (!_released && !_device._disposed) Raylib.SetSoundVolume(Sound, _volume);
            }
        }

        public void Stop()
        {
            if (Stopped) return;
            Stopped = true;
            if (!_released && !_device._disposed) Raylib.StopSound(Sound);
        }

        /// <summary>The sound goes to another voice: this one reports finished from now on.</summary>
        public void Release() => _released = true;
    }
}
