using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// The coin display at the top of the board screen: the coins in big gold digits, the income per second and
/// the highest level reached with its name.
/// </summary>
public sealed class pkUIShowMoneyPanel : Component
{
    // Kept from the first listener on: the run's services are gone by the time its objects are destroyed.
    private FightCallManager? _calls;

    /// <summary>Space between the coin and the number.</summary>
    public const float IconGap = 10f;

    public UIText ShowMaxLevelText = null!;
    public UIText ShowMoneyText = null!;
    public UIText ShowMoneySpeedText = null!;
    /// <summary>The coin row (icon and number), centred as one group whenever the number changes.</summary>
    public UIRect mContent = null!;
    public UIRect mCoinIcon = null!;

    private SaveManager? _save;
    private bool _incomeKnown;

    protected override void Start()
    {
        ReFlashCoin();
        ReFlashLevel();
        // A restored board announced its income before this line listened: it shows that income at once,
        // not "0/s" while the board pays.
        ReFlashSpeed();
        _save = SaveManager.Of(Host);
        if (_save != null) _save.ReFlashCoin += OnCoins;
        (_calls = FightCallManager.Of(Host)).AddListener(EPlayerEventType.ChangeMaxMechaLevel, ReFlashLevel);
        _calls.AddListener(EPlayerEventType.AllFortuneProfit, ReFlashSpeed);
        _calls.AddListener(EPlayerEventType.SellMecha, ReFlashSpeed);
    }

    protected override void OnDestroy()
    {
        if (_save != null) _save.ReFlashCoin -= OnCoins;
        _calls?.RemoveListener(EPlayerEventType.ChangeMaxMechaLevel, ReFlashLevel);
        _calls?.RemoveListener(EPlayerEventType.AllFortuneProfit, ReFlashSpeed);
        _calls?.RemoveListener(EPlayerEventType.SellMecha, ReFlashSpeed);
    }

    /// <summary>The coin line: the short text of the coins, then the row laid out again.</summary>
    private void OnCoins(System.Numerics.BigInteger _) => ReFlashCoin();

    public void ReFlashCoin()
    {
        if (IsDestroyed) return;
        ShowMoneyText.Text = MechaTool.GetCurrencyStringBigInteger(Host, BtnBuyTower.Coins(Host));
        RebuildContent();
    }

    /// <summary>The level line: "UI_LEVEL_INFO" and the level's name.</summary>
    public void ReFlashLevel()
    {
        if (IsDestroyed) return;
        var level = GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 0;
        var row = level >= 1 ? FortuneC.GetInfoByLevel(level) : null;
        var name = row != null ? StrUtil.GetText(row.name) : "";
        ShowMaxLevelText.Text = BtnBuyTower.Format(Host, StrUtil.GetText("UI_LEVEL_INFO") + "  {1}", level.ToString(CultureInfo.InvariantCulture), name).TrimEnd();
    }

    /// <summary>The income line: "UI_GAS_PRODUCT_FRE" with the short text of the income per second.</summary>
    public void ReFlashSpeed()
    {
        if (IsDestroyed) return;
        _incomeKnown = true;
        // A running boost doubles every payment (both together four times): the line shows that rate and says so.
        var factor = GameDataCenter.Of(Host)?.ProductionMultiplier ?? 1;
        var text = IncomeText(Host, PosManager.GetFortuneProfit(Host) * factor);
        ShowMoneySpeedText.Text = factor > 1 ? text + "  x" + factor.ToString(CultureInfo.InvariantCulture) : text;
        ShowMoneySpeedText.Color = factor > 1 ? BoostedIncomeColour : Theme.GoldShine;
    }

    /// <summary>The income line's colour while a speed-up runs.</summary>
    public static readonly Engine.Rendering.Color BoostedIncomeColour = Engine.Rendering.Color.Hex("#7df9ff");

    /// <summary>The lines again in the language and the notation now chosen.</summary>
    public void RefreshTexts()
    {
        ReFlashCoin();
        ReFlashLevel();
        if (_incomeKnown) ReFlashSpeed();
        else ShowMoneySpeedText.Text = IncomeText(Host, BigInteger.Zero);
    }

    internal static string IncomeText(Host host, BigInteger perSecond) =>
        BtnBuyTower.Format(host, StrUtil.GetText("UI_GAS_PRODUCT_FRE"), MechaTool.GetCurrencyStringBigInteger(host, perSecond));

    /// <summary>Centres the coin and the number together in the row; a long number shrinks instead of overflowing.</summary>
    public void RebuildContent()
    {
        var row = mContent.Size;
        var icon = mCoinIcon.Size.X;
        var room = MathF.Max(0f, row.X - icon - IconGap);
        var width = MathF.Min(room, Host.TextMeasurer.Measure(ShowMoneyText.Text, ShowMoneyText.FontSize).X + 4f);
        var text = ShowMoneyText.Rect;
        var left = (row.X - icon - IconGap - width) / 2f;
        mCoinIcon.SetAnchored(Anchor.Left, mCoinIcon.Size, new Vector2(left, 0));
        text.SetAnchored(Anchor.Left, new Vector2(width, row.Y), new Vector2(left + icon + IconGap, 0));
    }
}
