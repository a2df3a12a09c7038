namespace FortuneMerge.Engine.Platform;

/// <summary>Mono 16-bit sound generated in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }

    /// <summary>Playback speed (1 = as recorded). Backends that cannot change it ignore it.</summary>
    float Pitch { get => 1f; set { } }

    void Stop();
}

/// <summary>
/// The sound output. When no device opens, <see cref="IsReady"/> is false and every call still
/// works: voices then play silently for the clip's length.
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    IAudioVoice Play(AudioClip clip, bool loop, float volume);
}
