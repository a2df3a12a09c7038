using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>
/// The board screen's buy button: always offers one level, the best value for money, with its mecha and
/// current price. The price follows the coins; the level follows each purchase and each new highest level.
/// </summary>
public sealed class BtnBuyTower : Component
{
    // Kept from the first listener on: the run's services are gone by the time its objects are destroyed.
    private FightCallManager? _calls;

    public const string ObjectName = "BtnBuyTower";

    /// <summary>Tint of the button while the price is out of reach: the same face, dimmed.</summary>
    public static readonly Color UnaffordableTint = Color.Hex("#b8b4c4");

    public UIText mTowerBuyPrice = null!;
    public UIText mShowLevel = null!;
    public UIImage mBtnBuyTower = null!;
    /// <summary>The mecha of the offered level, in the button's round well.</summary>
    public UIImage mTowerIcon = null!;
    public GameModelBase? mCurGameModel;
    public int mNowTowerLevel;
    public BigInteger mCostPrice;
    public string Sprite_AnNiu = SpriteNames.FightPanel.BuyButton;
    public string Sprite_AnNiu_An = SpriteNames.FightPanel.BuyButton;

    private SaveManager? _save;
    private SaveLevelDuanData? _rank;

    /// <summary>True when the coins cover the price shown.</summary>
    public bool IsAffordable { get; private set; }

    protected override void Start()
    {
        Sprite_AnNiu = SpriteNames.FightPanel.BuyButton;
        Sprite_AnNiu_An = SpriteNames.FightPanel.BuyButton;
        mCurGameModel = CurrentMode(Host);
        mNowTowerLevel = GameDataCenter.Of(Host)?.CurBestMechaLevel ?? 1;
        mCostPrice = GameDataCenter.RankPrice(Host, MechaTool.GetMechaPrice(Host, mNowTowerLevel, false));

        _save = SaveManager.Of(Host);
        if (_save != null)
        {
            _save.ReFlashCoin += OnCoins;
            _rank = _save.mSaveLevelDuanData;
            if (_rank != null) _rank.ReFlashFightBuyBtn += ReFlashPrice;
        }
        ReFlashPrice();
        (_calls = FightCallManager.Of(Host)).AddListener(EPlayerEventType.ChangeMaxMechaLevel, OnNewHighestLevel);
    }

    protected override void OnDestroy()
    {
        if (_save != null) _save.ReFlashCoin -= OnCoins;
        if (_rank != null) _rank.ReFlashFightBuyBtn -= ReFlashPrice;
        _calls?.RemoveListener(EPlayerEventType.ChangeMaxMechaLevel, OnNewHighestLevel);
    }

    /// <summary>The price of the offered level against the coins: the texts and the look.</summary>
    private void OnCoins(System.Numerics.BigInteger _) => ReFlashPrice();

    public void ReFlashPrice()
    {
        if (IsDestroyed) return;
        mCostPrice = GameDataCenter.RankPrice(Host, MechaTool.GetMechaPrice(Host, mNowTowerLevel, false));
        IsAffordable = Coins(Host) >= mCostPrice;
        if (IsAffordable || !NotEnoughCoinsReward.IsAvailable(Host))
        {
            mTowerBuyPrice.Text = IsAffordable
                ? Format(Host, StrUtil.GetText("UI_BUY"), MechaTool.GetCurrencyStringBigInteger(Host, mCostPrice))
                : StrUtil.GetText("NOT_ENOUGH_LUCKYGAS_BUTTON_INFO");
            mShowLevel.Text = LevelText(mNowTowerLevel);
        }
        else
        {
            // The free-coins offer is there: the button says so.
            mTowerBuyPrice.Text = StrUtil.GetText("NOT_ENOUGH_LUCKYGAS_BUTTON_INFO");
            mShowLevel.Text = StrUtil.GetText("NOT_ENOUGH_LUCKYGAS_BUTTON");
        }
        mBtnBuyTower.SpriteName = IsAffordable ? Sprite_AnNiu : Sprite_AnNiu_An;
        mBtnBuyTower.Color = IsAffordable ? Color.White : UnaffordableTint;
        mTowerIcon.SpriteName = SpriteNames.Mecha(mNowTowerLevel);
    }

    /// <summary>Takes the level on offer now, then refreshes the price.</summary>
    public void ReFlashLevelUpIconAndText()
    {
        if (IsDestroyed) return;
        mNowTowerLevel = GameDataCenter.Of(Host)?.CurBestMechaLevel ?? 1;
        ReFlashPrice();
    }

    /// <summary>
    /// A new highest level. The economy centre announces it before it recomputes the offered level, so the
    /// level is recomputed here first; otherwise the button would keep offering the old one.
    /// </summary>
    private void OnNewHighestLevel()
    {
        var data = GameDataCenter.Of(Host);
        if (data != null) data.CurBestMechaLevel = 0;
        ReFlashLevelUpIconAndText();
    }

    /// <summary>A press: buy the offered level, or say why not.</summary>
    public void BtnClickBuyTower()
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        FightPanelGuide.EndBuyTowerGuide(Host);

        if (Coins(Host) >= mCostPrice)
        {
            mCurGameModel ??= CurrentMode(Host);
            if (CoinPurchase.Start(Host, mCurGameModel, mNowTowerLevel, BuyResult)) EventListenerManager.Trigger(EGameEvet.BuyFortune, this, null);
            return;
        }

        if (NotEnoughCoinsReward.IsAvailable(Host) && HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
            return;
        }
        NotEnoughCoinsReward.Open(Host);
    }

    /// <summary>
    /// Presses the button the way a player does (through the real hit test), for the desktop's input script.
    /// False when the button is hidden or covered.
    /// </summary>
    public static bool ScriptBuy(Host host)
    {
        var button = UITestDriver.Find(host, ObjectName);
        if (button != null) return UITestDriver.Click(host, button);
        host.Logger<BtnBuyTower>().Warning("找不到购买按钮");
        return false;
    }

    /// <summary>Purchases this button has made (an input script checks that its press bought something).</summary>
    public int Purchases { get; private set; }

    private void BuyResult(EBuyReturnType result)
    {
        switch (result)
        {
            case EBuyReturnType.Succeed:
                Purchases++;
                ReFlashPrice();
                ReFlashLevelUpIconAndText();
                break;
            case EBuyReturnType.NoPos:
                mCurGameModel?.MechaPresented(mNowTowerLevel, 1, null);
                ReFlashLevelUpIconAndText();
                break;
        }
    }

    internal static string LevelText(int level) => "Lv." + level.ToString(CultureInfo.InvariantCulture);

    internal static BigInteger Coins(Host host) => SaveManager.Of(host)?.mPlayerData?.PlayerMoney ?? BigInteger.Zero;

    internal static GameModelBase? CurrentMode(Host host) => GameMain.Of(host)?.CurModelBase ?? GameDataCenter.Of(host)?.CurGamemodel;

    /// <summary>A language text with its value filled in; a text without a place for it shows as it is.</summary>
    internal static string Format(Host host, string text, params object[] values)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, values); }
        catch (FormatException)
        {
            host.Logger<BtnBuyTower>().Error("文本格式错误: " + text);
            return text;
        }
    }
}
