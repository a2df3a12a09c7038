namespace FortuneMerge.Engine.Platform;

/// <summary>
/// No sound card: voices play silently for their clip's length on the given clock, so everything that
/// waits for a sound to end behaves as with sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Func<double> _clock;

    public SilentAudioDevice(Func<double> clock) => _clock = clock;

    /// <summary>How many names <see cref="Played"/> keeps: the game runs on this device for hours on a
    /// machine without sound, so the record of plays must not grow without end.</summary>
    public const int PlayedLimit = 1024;

    public bool IsReady => false;
    public int PlayCount { get; private set; }

    /// <summary>The names of the clips played, oldest first; only the latest <see cref="PlayedLimit"/>.</summary>
    public List<string> Played { get; } = new();

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        PlayCount++;
        if (Played.Count >= PlayedLimit) Played.RemoveRange(0, PlayedLimit / 2);
        Played.Add(clip.Name);
        return new Voice(_clock, _clock() + clip.Length, loop) { Volume = volume };
    }

    private sealed class Voice(Func<double> clock, double end, bool loop) : IAudioVoice
    {
        private bool _stopped;
        public bool IsPlaying => !_stopped && (loop || clock() < end);
        public float Volume { get; set; }
        public void Stop() => _stopped = true;
    }
}
