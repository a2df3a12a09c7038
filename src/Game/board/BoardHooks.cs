using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Board;

/// <summary>
/// Where the board hands work to features that arrive with their own pieces: sound, tips, the server's
/// level-up reward and its reward panel, the first-run guide, the not-enough-coins offer, the star bank, the
/// overlay guide, the lucky wheel's menu dot and the offline message. What the board only announces is an
/// event the feature listens to; what it asks (a reply, a yes or no) is set once by the feature. Without a
/// feature each has a safe default, so the board plays alone. One per run, made with its host.
/// </summary>
public sealed class BoardHooks
{
    public const string SoundProduce = "pk_produce";
    public const string SoundMerge = "pk_merge";
    public const string SoundFortuneUp = "pk_FortUpSound";

    private readonly ILogger _log;
    private Action<FortuneUpReqData, Action<FortuneUpResData?>>? _levelUpSender;
    private Func<bool>? _buyTowerGuideShown;
    private Func<bool>? _luckyWheelTurnLeft;

    /// <summary>Made once per run by the run's container.</summary>
    public BoardHooks(Host host) => _log = host.Logger<BoardHooks>();

    public static BoardHooks Of(Host host) => host.Get<BoardHooks>();

    /// <summary>A sound by name is to play (the sound feature plays it; without it nothing plays).</summary>
    public event Action<string>? SoundWanted;

    /// <summary>A one-line tip with a finished text is to show (the tips feature shows it; without it the text is logged).</summary>
    public event Action<string>? TipWanted;

    /// <summary>
    /// The server has paid a level-up reward: the advertising feature opens its reward-doubling panel
    /// "pkCommonPanel"; without it the reward is only logged (the balance is already set).
    /// </summary>
    public event Action<FortuneUpResData>? LevelUpRewardPaid;

    /// <summary>A board starts while the guide still has to run: the guide registers its merge and sell hints.</summary>
    public event Action<PosManager>? BoardStartedInGuide;

    /// <summary>A purchase the player cannot pay offers this many coins for a video (the advertising feature opens the offer).</summary>
    public event Action<BigInteger>? NotEnoughCoinsOffered;

    /// <summary>Stars are short: the star bank opens "pkUIBonusPanel" as the star gift, in that opening style, from that object.</summary>
    public event Action<PanelOpenType, GameObject?>? StarBankWanted;

    /// <summary>The overlay guide on show (whatever it points at) is to end.</summary>
    public event Action? OverlayGuideEndWanted;

    /// <summary>
    /// The player left (the offline message): the offline-income feature tells the server. The screen raises it
    /// when the program goes to the background (not when it comes back) and when it quits.
    /// </summary>
    public event Action? PlayerLeft;

    /// <summary>A purchase was tried (paid or not): the tasks re-check their purchase counts.</summary>
    public event Action? PurchaseTried;

    /// <summary>The guide's buy step lifted the buy button above its shade (shade, button): the guide points at it.</summary>
    public event Action<GameObject, GameObject>? BuyButtonLifted;

    public void LiftedBuyButton(GameObject shade, GameObject button) => BuyButtonLifted?.Invoke(shade, button);

    public void PlaySound(string name) => SoundWanted?.Invoke(name);

    public void ShowTip(string text)
    {
        if (TipWanted is { } show) show(text);
        else _log.Info("提示: " + text);
    }

    public void OpenLevelUpReward(FortuneUpResData reply)
    {
        if (LevelUpRewardPaid is { } open) open(reply);
        else _log.Info("升级奖励: " + reply.rewardCoin);
    }

    internal void StartBoardInGuide(PosManager board) => BoardStartedInGuide?.Invoke(board);

    /// <summary>True once a feature offers coins for a video when a purchase is short.</summary>
    public bool OffersNotEnoughCoins => NotEnoughCoinsOffered != null;

    /// <summary>Offers the coins; false when no feature offers them.</summary>
    public bool OfferNotEnoughCoins(BigInteger amount)
    {
        if (NotEnoughCoinsOffered is not { } offer) return false;
        offer(amount);
        return true;
    }

    /// <summary>Opens the star bank; false when there is none.</summary>
    public bool OpenStarBank(PanelOpenType openType, GameObject? target)
    {
        if (StarBankWanted is not { } open) return false;
        open(openType, target);
        return true;
    }

    public void EndOverlayGuide() => OverlayGuideEndWanted?.Invoke();

    public void LeavePlay() => PlayerLeft?.Invoke();

    internal void TryPurchase() => PurchaseTried?.Invoke();

    /// <summary>
    /// Sends the "fortune_levelup" request and hands its reply (or null when none came) to the callback on the
    /// main thread. Set by the network feature; while none is set no request is sent. The board sends only while
    /// the network state is Connection.
    /// </summary>
    public Action<FortuneUpReqData, Action<FortuneUpResData?>>? LevelUpSender => _levelUpSender;

    public void SetLevelUpSender(Action<FortuneUpReqData, Action<FortuneUpResData?>>? send) => _levelUpSender = send;

    /// <summary>True while the overlay guide on show points at the buy button (the guide tells).</summary>
    public bool IsBuyTowerGuideShown => _buyTowerGuideShown?.Invoke() == true;

    public void SetBuyTowerGuideShown(Func<bool>? shown) => _buyTowerGuideShown = shown;

    /// <summary>True when the lucky wheel has a turn left (the wheel tells); without the wheel, false.</summary>
    public bool LuckyWheelTurnLeft => _luckyWheelTurnLeft?.Invoke() == true;

    public void SetLuckyWheelTurnLeft(Func<bool>? turnLeft) => _luckyWheelTurnLeft = turnLeft;
}
