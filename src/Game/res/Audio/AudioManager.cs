using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Res.Audio;

/// <summary>
/// Plays sounds by name and runs the background music. The sound switch governs every sound and the
/// music; the music switch governs the music too, so it is heard only with both on. Sound objects come
/// from the pool, parented to this object.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>Every button click plays it.</summary>
    public const string ClickSound = SoundClips.Click;

    private static readonly Action<UIButton> ClickHook = b => Of(b.Host)?.PlaySound(ClickSound, false, null);

    /// <summary>The sound object now playing the background music, or null.</summary>
    public GameObject? BGM;

    /// <summary>Name of the last sound chosen by number.</summary>
    public string mAudioName = "";

    // The music should be heard, as far as the sound switch and the adverts are concerned; the music
    // switch is applied on top, each frame, as it can change without telling us.
    private bool _bgWanted;
    private int _bgRequest;
    private long _clickFrame = -1;
    private bool _hooked;

    /// <summary>The sound switch of the settings (on while no save is loaded).</summary>
    public static bool IsSoundOn(Host host) => SaveManager.Of(host)?.mSettingData?.mIsSoundOpen ?? true;

    /// <summary>The music switch of the settings (on while no save is loaded).</summary>
    public static bool IsMusicOn(Host host) => SaveManager.Of(host)?.mSettingBG ?? true;

    private SaveContext? _saveContext;

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        SoundTemplates.RegisterAll(Host);
        _saveContext = SaveContext.Of(Host);
        _saveContext.AudioBGChanged += SetAudioBG;
        UIButton.GlobalClickHook = ClickHook;
        _hooked = true;
    }

    protected override void OnDestroy()
    {
        if (_hooked)
        {
            _hooked = false;
            _saveContext!.AudioBGChanged -= SetAudioBG;
            if (UIButton.GlobalClickHook == ClickHook) UIButton.GlobalClickHook = null;
        }
        base.OnDestroy();
    }

    /// <summary>
    /// Plays the sound template of that name once (or looping). With the sound switch off nothing is made
    /// and callback never runs; otherwise callback gets the object once it is ready (a looping one stays
    /// out until given back to the pool).
    /// </summary>
    public void PlaySound(string name, bool isLoop, Action<GameObject>? callback)
    {
        if (!IsSoundOn(Host)) return;
        if (name == ClickSound && !isLoop && callback == null)
        {
            // A button's own click sound and the global click hook land in the same frame: play one.
            var frame = Host.Time.FrameCount;
            if (frame == _clickFrame) return;
            _clickFrame = frame;
        }
        PoolManager.Of(Host).GetPrefab(name, GameObject, EPrefabType.Sound, (go, _) =>
        {
            go.GetComponent<LSoundClip>()?.Init(LSoundClip.ESoundType.Clip, isLoop, 1f);
            callback?.Invoke(go);
        });
    }

    /// <summary>Starts the looping background music from that template, replacing any music playing.</summary>
    public void PlayBGAudio(string bgName)
    {
        if (BGM != null)
        {
            if (!BGM.IsDestroyed) PoolManager.Of(Host).RetrunPrefab(BGM);
            BGM = null;
        }
        var request = ++_bgRequest;
        PoolManager.Of(Host).GetPrefab(bgName, GameObject, EPrefabType.Sound, (go, _) =>
        {
            // A newer request replaced this one while it was loading: only the newest may stay out.
            if (request != _bgRequest)
            {
                PoolManager.Of(Host).RetrunPrefab(go);
                return;
            }
            _bgWanted = IsSoundOn(Host);
            go.GetComponent<LSoundClip>()?.Init(LSoundClip.ESoundType.BG, true, _bgWanted ? 1f : 0f);
            BGM = go;
        });
    }

    /// <summary>Music audible (if the music switch is on too) or silent, if music is playing.</summary>
    public void SetAudioBG(bool value)
    {
        _bgWanted = value;
        ApplyBGVolume();
    }

    /// <summary>As <see cref="SetAudioBG"/>, but only while the sound switch is on (adverts mute and unmute the music).</summary>
    public void SetAudioBGByADS(bool value)
    {
        if (IsSoundOn(Host)) SetAudioBG(value);
    }

    protected override void Update() => ApplyBGVolume();

    private void ApplyBGVolume()
    {
        if (BGM == null || BGM.IsDestroyed) return;
        var source = BGM.GetComponent<LSoundClip>()?.mAudio;
        if (source == null) return;
        var volume = _bgWanted && IsMusicOn(Host) ? 1f : 0f;
        if (source.Volume != volume) source.Volume = volume;
    }
}
