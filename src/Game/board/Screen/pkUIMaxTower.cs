using System.Numerics;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// The card of the highest level reached: its mecha, its name and two bars. 产速 is where the level's
/// production stands on the ladder to the last level (production doubles a level, so on a log scale);
/// 产量 is the share of the board's income that entities of this level earn now.
/// </summary>
public sealed class pkUIMaxTower : Component
{
    // Kept from the first listener on: the run's services are gone by the time its objects are destroyed.
    private FightCallManager? _calls;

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
        _save = SaveManager.Of(Host);
        if (_save == null) return;
        _save.ReFlashMaxTowerShow += OnNewHighest;
        _settings = _save.mSettingData;
        if (_settings != null) _settings.languageEvent += OnLanguage;
        (_calls = FightCallManager.Of(Host)).AddListener(EPlayerEventType.AllFortuneProfit, ReFlashBars);
        _calls.AddListener(EPlayerEventType.SellMecha, ReFlashBars);
    }

    protected override void OnDestroy()
    {
        if (_save != null) _save.ReFlashMaxTowerShow -= OnNewHighest;
        if (_settings != null) _settings.languageEvent -= OnLanguage;
        _calls?.RemoveListener(EPlayerEventType.AllFortuneProfit, ReFlashBars);
        _calls?.RemoveListener(EPlayerEventType.SellMecha, ReFlashBars);
    }

    /// <summary>Fills the card from the highest level reached.</summary>
    private void OnNewHighest(int _) => ReFlash();

    public void ReFlash()
    {
        if (IsDestroyed) return;
        Max_Rate = 25f;
        Max_Atk = 1f;
        var level = Math.Max(1, GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 1);
        mMaxTower = FortuneC.GetInfoByLevel(level);
        var shown = mMaxTower?.level ?? level;
        Img_TowerShowIcon.SpriteName = SpriteNames.Mecha(shown);
        Img_TowerShowIcon.SetNativeSize();
        Txt_Name.Text = mMaxTower != null ? StrUtil.GetText(mMaxTower.name) : "";
        Slider_Rate.MaxValue = Max_Rate;
        Slider_Atk.MaxValue = Max_Atk;
        ReFlashBars();
    }

    /// <summary>The bars from the board as it stands.</summary>
    public void ReFlashBars()
    {
        if (IsDestroyed) return;
        var level = mMaxTower?.level ?? Math.Max(1, GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 1);
        Slider_Rate.Value = Max_Rate * LadderShare(level);
        Slider_Atk.Value = Max_Atk * IncomeShare(Host, level);
    }

    /// <summary>The level's production against the last level's, on a log scale (0..1).</summary>
    public static float LadderShare(int level)
    {
        var top = BigInteger.Log(MechaTool.GetFortune(BoardTemplates.MaxFortuneLevel));
        return top > 0 ? (float)Math.Clamp(BigInteger.Log(MechaTool.GetFortune(level)) / top, 0, 1) : 0f;
    }

    /// <summary>The share of the board's production that entities of the level earn (0..1; 0 on an empty board).</summary>
    public static float IncomeShare(Host host, int level)
    {
        BigInteger all = BigInteger.Zero, mine = BigInteger.Zero;
        // The board model's levels: a merge counts from its release, while its approach still plays.
        var board = GameDataCenter.Of(host)?.Board;
        for (var cell = 0; cell < (board?.CellCount ?? 0); cell++)
        {
            var at = board!.LevelAt(cell);
            if (at <= 0) continue;
            var p = MechaTool.GetFortune(at);
            all += p;
            if (at == level) mine += p;
        }
        // Per mille in integers first: the sums can pass what a double holds exactly.
        return all.IsZero ? 0f : (float)(mine * 1000 / all) / 1000f;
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
