using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// The music button of the board screen. A tap flips the sound switch and sets the music switch to the
/// button's new state, so one tap silences (or brings back) both.
/// </summary>
public sealed class pkUIBtnSound : Component
{
    public UIImage mShowIcon = null!;
    /// <summary>Music on, as last drawn.</summary>
    public bool mState;

    public string SoundOn = SpriteNames.FightPanel.MusicOn;
    public string SoundOff = SpriteNames.FightPanel.MusicOff;

    protected override void Start() => Init();

    /// <summary>Draws the button from the saved music switch.</summary>
    public void Init()
    {
        mState = SaveManager.Of(Host)?.mSettingBG ?? true;
        mShowIcon.SpriteName = mState ? SoundOn : SoundOff;
        mShowIcon.SetNativeSize();
    }

    public void BtnClickSound()
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        mState = !mState;
        var save = SaveManager.Of(Host);
        if (save != null)
        {
            save.mSettingData?.ChangeSoundState();
            save.SetSetting_MusicBG(mState);
        }
        mShowIcon.SpriteName = mState ? SoundOn : SoundOff;
        mShowIcon.SetNativeSize();
    }
}
