using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Save;

namespace FortuneMerge.Game.Tests.Audio;

/// <summary>A run with the loaded save and the audio manager on the root object, on the silent device.</summary>
internal sealed class AudioRun : IDisposable
{
    public readonly SaveRun Run = new();
    public readonly AudioManager Audio;

    public AudioRun()
    {
        Audio = Run.Root.AddComponent<AudioManager>();
        // In play the music has long been built when a board opens; a clip still building is tested on its own.
        SoundClips.WhenBuilt(SoundClips.Bgm, Run.Host.Logger(typeof(SoundClips))).Wait();
    }

    public Host Host => Run.Host;
    public SaveManager Save => Run.Save;
    public MemoryLogSink Log => Run.Log;
    public SilentAudioDevice Device => (SilentAudioDevice)Host.Audio;

    public static PrefabPool? Pool(string name) => PoolManager.Instance.GetPool(SoundTemplates.PathOf(name));

    /// <summary>Objects of that sound handed out and not given back.</summary>
    public static int Out(string name) => Pool(name)?.mUseCount ?? 0;

    public static EPrefabLiveState StateOf(GameObject go) =>
        PoolManager.Instance.GetPool(go.Name)!.mPrefabs.Single(p => p.mPrefab == go).PrefabState;

    public float MusicVolume => Audio.BGM!.GetComponent<LSoundClip>()!.mAudio.Volume;

    /// <summary>Turns the sound switch as the settings panel does (which tells the audio manager).</summary>
    public void SoundSwitch(bool on)
    {
        if (Save.mSettingData.mIsSoundOpen != on) Save.mSettingData.ChangeSoundState();
    }

    public void Frame() => Host.Step(1 / 60f);

    public void Dispose() => Run.Dispose();
}
