using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Activities.Tasks;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Ads.Panels;

/// <summary>
/// The reward pop-up "pkCommonPanel": a picture, the amount and, when the reward may be doubled, a button
/// that plays a rewarded video and then has the server pay the reward once more. The close button unlocks
/// after a 3-second count-down; declining a doubling offer shows an interstitial. A feed card shows while
/// it is open.
/// </summary>
public sealed class CommonPanel : pkUISimpleTweenAction, IUiTemplate, CommonPanelManager.IRewardView
{
    public const string CloseCountdownDone = "X";
    public const int CloseSeconds = 3;
    public const string DoubleMark = "*2";
    public const string TitleKey = "REWARD_PANEL_TITLE";
    public const string ButtonName = "BtRvObj";
    public const string CloseButtonName = "BtnClose";
    public const float SunTurnSeconds = 3f;

    public static string TemplateName => CommonPanelManager.PanelName;

    public GameObject Sun = null!;
    public GameObject BtRvObj = null!;
    public UIImage ImageIcon = null!;
    public UIText TxtTips = null!;
    public UIText TxtBtRV = null!;
    public GameObject CoinTipsRoot = null!;
    public UIText TxtCoinTips = null!;
    public UIText TxtCoinValue = null!;
    public UIText TxtClose = null!;

    public EAdsSourceType _sourceType;
    public AdsLogic.EAdsType _adsRequestType;
    public bool _isDouble;
    public RewardPageInfo? _rewardInfo;
    public float _rewardValue;
    public BigInteger _FortuneValue;
    public bool _curPlayerRv;
    public ERVRewardGetType _eRVRewardGetType;
    public RewardType _rewardType;
    public bool _isClose;
    public int _closeTimer;

    private TimerHandle? _countdown;
    private bool _adAsked;
    private bool _doubleSent;
    private bool _started;
    // Counts the panel's openings: a late answer for an earlier reward must not touch the next one.
    private int _opening;

    /// <summary>The double request was answered and paid (the text carries "*2").</summary>
    public bool Doubled { get; private set; }

    // Back is the close button: it waits out the count-down (and shows the interstitial) as a tap on it would.
    public override BackAnswer OnBack()
    {
        Close();
        return BackAnswer.Handled;
    }

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, TitleKey, new Vector2(600, 760));
        // Our own close button: it counts down before it closes anything.
        parts.CloseButton.GameObject.Destroy();
        var body = parts.Body;

        var sun = UiKit.Icon(body, SpriteNames.Rays, new Vector2(360, 360), "Sun");
        // Turns about its own centre.
        sun.Rect.SetAnchored(Anchor.Top, new Vector2(360, 360), new Vector2(0, 160), Anchor.Center);
        sun.Color = Theme.Gold.WithAlpha(0.55f);
        var icon = UiKit.Icon(body, SpriteNames.Coin, new Vector2(200, 200), "ImageIcon");
        icon.Rect.SetAnchored(Anchor.Top, new Vector2(200, 200), new Vector2(0, 160), Anchor.Center);

        var tips = UiKit.Text(body, "", Theme.FontBody, Theme.TextDark, "TxtTips");
        tips.Rect.SetAnchored(Anchor.Top, new Vector2(520, 90), new Vector2(0, 300));

        var coinRoot = UiKit.Box(body, "CoinTipsRoot", Theme.PanelCreamShade, 18f, Theme.PanelBorder.WithAlpha(0.6f), 2f);
        coinRoot.Rect.SetAnchored(Anchor.Top, new Vector2(480, 60), new Vector2(0, 400));
        coinRoot.RaycastTarget = false;
        var coinTips = UiKit.Text(coinRoot.GameObject, "UI_INFO", Theme.FontSmall, Theme.TextDark, "TxtCoinTips");
        coinTips.Rect.Stretch(16, 0, 240, 0);
        coinTips.Align = TextAlign.Left;
        var coinValue = UiKit.Text(coinRoot.GameObject, "", Theme.FontSmall, Theme.RibbonRed, "TxtCoinValue");
        coinValue.Rect.Stretch(200, 0, 16, 0);
        coinValue.Align = TextAlign.Right;

        var panel = root.AddComponent<CommonPanel>();
        var bt = UiKit.Button(body, "RV_DOUBLE_BTN", UiButtonStyle.Primary, new Vector2(380, 110), () => panel.BtRv(), ButtonName);
        bt.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, new Vector2(380, 110), new Vector2(0, -10));
        var video = UiKit.Icon(bt.GameObject, SpriteNames.IconVideo, new Vector2(56, 56), "Video");
        video.Rect.SetAnchored(Anchor.Left, new Vector2(56, 56), new Vector2(18, -4));
        var label = bt.GameObject.Find("Label")!.GetComponent<UIText>()!;
        label.Rect.Stretch(70, 4, 16, Theme.ButtonLip);

        var close = UiKit.Box(parts.Card, CloseButtonName, Theme.RibbonRed, 42f, Theme.PanelCream, 4f);
        close.Rect.SetAnchored(Anchor.TopRight, new Vector2(84, 84), new Vector2(-14, -18), Anchor.Center);
        var closeText = UiKit.Outline(UiKit.Text(close.GameObject, CloseSeconds.ToString(CultureInfo.InvariantCulture), 44, Theme.TextLight, "TxtClose"), Theme.RibbonDark);
        closeText.Rect.Stretch(0, 0, 0, 6);
        var closeButton = close.GameObject.AddComponent<UIButton>();
        closeButton.OnClick.AddListener(() => panel.Close());

        panel.Sun = sun.GameObject;
        panel.ImageIcon = icon;
        panel.TxtTips = tips;
        panel.CoinTipsRoot = coinRoot.GameObject;
        panel.TxtCoinTips = coinTips;
        panel.TxtCoinValue = coinValue;
        panel.BtRvObj = bt.GameObject;
        panel.TxtBtRV = label;
        panel.TxtClose = closeText;
        return root;
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        TxtCoinTips.Text = StrUtil.GetText("UI_INFO");
        // Reduced motion: the rays behind the prize stand still.
        if (!DisplaySettings.Of(Host).ReducedMotion) Sun.RotateBy(360f, SunTurnSeconds).SetLoops(-1).SetUnscaledTime();
    }

    // ---- opening ----

    public void Init(RewardType rewardType, float rewardValue, bool isDouble, EAdsSourceType sourceType, ERVRewardGetType eRVRewardGetType,
        AdsLogic.EAdsType adsReuestType)
    {
        _rewardValue = rewardValue;
        _FortuneValue = BigInteger.Zero;
        Setup(rewardType, isDouble, sourceType, eRVRewardGetType, adsReuestType);
    }

    public void Init(RewardType rewardType, BigInteger rewardValue, bool isDouble, EAdsSourceType sourceType, ERVRewardGetType eRVRewardGetType,
        AdsLogic.EAdsType adsReuestType)
    {
        _rewardValue = 0f;
        _FortuneValue = rewardValue;
        Setup(rewardType, isDouble, sourceType, eRVRewardGetType, adsReuestType);
    }

    private void Setup(RewardType rewardType, bool isDouble, EAdsSourceType sourceType, ERVRewardGetType getType, AdsLogic.EAdsType adsType)
    {
        _opening++;
        StartCountdown();
        _curPlayerRv = false;
        _adAsked = false;
        _doubleSent = false;
        Doubled = false;
        _rewardInfo = RewardPagC.GetInfoByID(rewardType);
        _sourceType = sourceType;
        _adsRequestType = adsType;
        _eRVRewardGetType = getType;
        _rewardType = rewardType;
        _isDouble = isDouble;

        AdsPlatformManager.Of(Host)?.ShowBanner(ETGAADType.native, sourceType);

        var page = _rewardInfo;
        if (page is { type: 1 or 6 })
            ImageIcon.SpriteName = SpriteNames.Mecha(Math.Max(1, GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 1));
        else ImageIcon.SpriteName = string.IsNullOrEmpty(page?.icon) ? SpriteNames.Coin : page!.icon;

        TxtTips.Text = string.Format(CultureInfo.InvariantCulture, StrUtil.GetText(page?.info ?? ""), AmountText());

        BtRvObj.SetActive(isDouble);
        if (isDouble) TxtBtRV.Text = StrUtil.GetText(page?.infoButton ?? "");

        var withdraw = page?.ifHaveWithDraw == true;
        CoinTipsRoot.SetActive(withdraw);
        if (withdraw) TxtCoinValue.Text = CashLine(SaveManager.Of(Host)?.mPlayerData?.PlayerDiamond ?? 0);

        OpenPanel(PanelOpenType.SimpleScale);
    }

    /// <summary>The amount as the reward text shows it: the float in its shortest form, or short coin text.</summary>
    public string AmountText() => _FortuneValue != BigInteger.Zero || _rewardValue == 0f
        ? MechaTool.GetCurrencyStringBigInteger(Host, _FortuneValue)
        : _rewardValue.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The balance and its cash value, cut to two decimals as the profile shows it ("12345≈1.23元").</summary>
    public static string CashLine(int diamonds) =>
        CurrencyText.CashLine(diamonds, Math.Max(1, ConstConfigInfoC.mData.DEFAULT_CURRENCY_RATIO));

    private void StartCountdown()
    {
        _countdown?.Cancel();
        _closeTimer = CloseSeconds;
        TxtClose.Text = CloseSeconds.ToString(CultureInfo.InvariantCulture);
        _isClose = false;
        _countdown = Host.Scheduler.Every(1f, Tick, 1f, realTime: true);
    }

    private void Tick()
    {
        _closeTimer--;
        if (_closeTimer > 0)
        {
            TxtClose.Text = _closeTimer.ToString(CultureInfo.InvariantCulture);
            return;
        }
        UnlockClose();
    }

    private void UnlockClose()
    {
        TxtClose.Text = CloseCountdownDone;
        _countdown?.Cancel();
        _countdown = null;
        _isClose = true;
    }

    // ---- the double button ----

    public void BtRv()
    {
        if (_rewardInfo is { type: (byte)RewardType.FortuneLevel2 })
        {
            FlyToCounter();
            UIManager.Of(Host)?.RemoveUI(GameObject);
            return;
        }
        // One video at a time, and none after the reward was already earned.
        if (_adAsked || _curPlayerRv) return;
        var ads = AdsLogic.Of(Host);
        if (ads == null)
        {
            Host.Logger<CommonPanel>().Warning("广告流程不存在，无法播放视频");
            return;
        }
        _adAsked = true;
        var opening = _opening;
        ads.ShowAds(_sourceType, _adsRequestType, ok => OnAdResult(ok, opening));
    }

    private bool IsOpen(int opening) => opening == _opening && !IsDestroyed && GameObject.ActiveInHierarchy && !IsClosing;

    private void OnAdResult(bool ok, int opening)
    {
        if (opening != _opening) return;
        _adAsked = false;
        if (!ok || !IsOpen(opening)) return;
        UnlockClose();
        _curPlayerRv = true;
        if (_rewardInfo is { type: (byte)RewardType.GetFortune })
        {
            SaveManager.Of(Host)?.SetPlayerMoney(_FortuneValue, true, true, CoinSource.Videos);
            Close();
        }
        else if (HttpNetController.StateOf(Host) == EHttpNetState.Connection) SendDouble();
        Host.Logger<CommonPanel>().Info("播放广告成功");
        Activities.Common.ActivityServices.Get<TaskDataManager>(Host)?.AlterData(Handler.CheckAdShow);
    }

    private void SendDouble()
    {
        if (_doubleSent) return;
        _doubleSent = true;
        var opening = _opening;
        var rewardValue = _rewardValue;
        var getType = _eRVRewardGetType;
        NetHttpManager.Request<RV_Double_ResData>(Host, ENetProType.reward_double, new VideoReward_ReqData { adCompletion = AdSessions.TakeCompletion(Host) },
            reply => OnDoubleReply(reply, opening, rewardValue, getType));
    }

    private void OnDoubleReply(RV_Double_ResData? reply, int opening, float rewardValue, ERVRewardGetType getType)
    {
        if (reply == null || reply.error_code != (int)ENetCodeType.Succeed)
        {
            Host.Logger<CommonPanel>().Warning("翻倍请求失败: " + (reply == null ? "无回复" : reply.error_code + " " + reply.msg));
            return;
        }
        // The server has paid: the balance follows it even when the panel has gone meanwhile.
        ApplyDouble(Host, reply, rewardValue, getType);
        if (!IsOpen(opening)) return;
        Doubled = true;
        BtRvObj.SetActive(false);
        TxtTips.Text += DoubleMark;
        // The balance line shows what the doubling made of it.
        if (CoinTipsRoot.ActiveSelf) TxtCoinValue.Text = CashLine(SaveManager.Of(Host)?.mPlayerData?.PlayerDiamond ?? 0);
    }

    private static void ApplyDouble(Host host, RV_Double_ResData reply, float rewardValue, ERVRewardGetType getType)
    {
        var save = SaveManager.Of(host);
        switch (reply.reward_type)
        {
            case 1002:
                save?.SetPlayerDiamond((int)rewardValue, (int)reply.reward_total, ECoinGetType.Double, (int)getType, true, true);
                break;
            case 1003:
                save?.mPlayerData.SetIphoneChip(reply.reward_total, ESaveType.Overwrite);
                break;
            case 1004:
                save?.mPlayerData.SetCoinBagChip(reply.reward_total, ESaveType.Overwrite);
                break;
        }
    }

    // ---- closing ----

    public void Close()
    {
        if (!_isClose || IsClosing) return;
        if (_isDouble && !_curPlayerRv) AdsLogic.Of(Host)?.ShowAds(_sourceType, AdsLogic.EAdsType.Inter, null);
        FlyToCounter();
        // A level-up reward's close is where the turn table introduces itself, once.
        if (_rewardType == RewardType.FortuneLevel)
            Activities.Common.ActivityServices.Get<Activities.TurnTable.TurnTableManager>(Host)?.CheckTurnTableGuide();
        ClosePanel();
    }

    /// <summary>
    /// The counter a reward page pays into: the server's rewards (level-up, bubble, level page) are stars, the
    /// coins page pays board coins; chips have no counter on the board.
    /// </summary>
    public static ShowType? CounterOf(RewardPageInfo? page) => page?.type switch
    {
        (byte)RewardType.FortuneLevel or (byte)RewardType.GetCoin or (byte)RewardType.FortuneLevel2 => ShowType.Star,
        (byte)RewardType.GetFortune => ShowType.Coin,
        _ => null,
    };

    /// <summary>What flew to the counter when the panel went (tests).</summary>
    public (ShowType Kind, long Amount)? Flown { get; private set; }

    // The reward flies from the panel's picture into the counter it was paid to; the coins page pays only
    // after its video.
    private void FlyToCounter()
    {
        Flown = null;
        if (CounterOf(_rewardInfo) is not { } kind) return;
        if (kind == ShowType.Coin && !_curPlayerRv) return;
        var amount = kind == ShowType.Coin
            ? (long)BigInteger.Min(_FortuneValue, long.MaxValue)
            : (long)_rewardValue * (Doubled ? 2 : 1);
        Flown = (kind, amount);
        FortuneMerge.Game.UI.pkUIComeInPanel.Open(Host, kind, UiSpace.ScreenPoint(ImageIcon.GameObject), amount, 5);
    }

    // However the panel goes (its close, the type-6 button, or with the panel it was opened on), its feed card goes too.
    protected override void OnRemoved()
    {
        _opening++;
        _countdown?.Cancel();
        _countdown = null;
        AdsPlatformManager.Of(Host)?.HideBanner();
    }
}
