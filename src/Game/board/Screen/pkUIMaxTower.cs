using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>The card of the highest level reached: its mecha, its name and two bars.</summary>
public sealed class pkUIMaxTower : Component
{
    public UIText Txt_TopInfo = null!;
    public UIText Txt_Name = null!;
    public ScreenSlider Slider_Rate = null!;
    public ScreenSlider Slider_Atk = null!;
    public UIText Txt_Rate = null!;
    public UIText Txt_Atk = null!;
    public UIImage Img_TowerShowIcon = null!;
    public FortuneInfo? mMaxTower;
    public float Max_Rate = 25f;
    public float Max_Atk = 1f;

    private SaveManager? _save;
    private SettingData? _settings;

    protected override void Start()
    {
        ReFlash();
        SetTexts();
        _save = SaveManager.Instance;
        if (_save == null) return;
        _save.ReFlashMaxTowerShow += ReFlash;
        _settings = _save.mSettingData;
        if (_settings != null) _settings.languageEvent += OnLanguage;
    }

    protected override void OnDestroy()
    {
        if (_save != null) _save.ReFlashMaxTowerShow -= ReFlash;
        if (_settings != null) _settings.languageEvent -= OnLanguage;
    }

    /// <summary>Fills the card from the highest level reached.</summary>
    public void ReFlash()
    {
        if (IsDestroyed) return;
        Max_Rate = 25f;
        Max_Atk = 1f;
        var level = Math.Max(1, GameDataCenter.Instance?.CurMaxMechaLevel ?? 1);
        mMaxTower = FortuneC.GetInfoByLevel(level);
        var shown = mMaxTower?.level ?? level;
        Img_TowerShowIcon.SpriteName = SpriteNames.Mecha(shown);
        Img_TowerShowIcon.SetNativeSize();
        Txt_Name.Text = mMaxTower != null ? StrUtil.GetText(mMaxTower.name) : "";
        Slider_Rate.MaxValue = Max_Rate;
        Slider_Atk.MaxValue = Max_Atk;
    }

    public void SetTexts()
    {
        if (IsDestroyed) return;
        Txt_TopInfo.Text = StrUtil.GetText("INFO_MAX_FORT_TEXT");
        Txt_Rate.Text = StrUtil.GetText("SHOP_FORT_RATE_TEXT");
        Txt_Atk.Text = StrUtil.GetText("SHOP_FORT_ATK_TEXT");
    }

    // The name is a language text too: it changes with the labels.
    private void OnLanguage()
    {
        SetTexts();
        ReFlash();
    }
}
