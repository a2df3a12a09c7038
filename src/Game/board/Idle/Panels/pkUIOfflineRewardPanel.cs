/*
 * Shows the time away and the coins earned, then pays them once, plain or doubled. BuildTemplate
 * assembles the popup and routes its close button to BtnClickClose; Init runs at each showing,
 * resets the paid flag, reads the reward from OfflineRewardManager and fills in the texts. The
 * close button, the back action and a successful video all end in Pay, which credits the coins and
 * closes the panel. OnRegistered separately hooks the manager to the player leaving and registers
 * the coin bank button.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Board.Idle.Panels;

/// <summary>
/// Welcome back: how long the player was away and what the board earned meanwhile. Closing takes the coins;
/// the video button doubles them.
/// </summary>
public sealed class pkUIOfflineRewardPanel : pkUISimpleTweenAction, IUiTemplate
{
    public static readonly Vector2 CardSize = new(600, 640);

    public static string TemplateName => OfflineRewardManager.PanelName;

    public UIText titleText = null!, mtopInfo = null!, mAwayText = null!, numberText = null!, getBonusText = null!;
    public GameObject mVideoButton = null!;
    public BigInteger reward;

    /// <summary>
    /// True from the first payment until the next Init; it keeps the ways out of the panel from
    /// paying twice.
    /// </summary>
    private bool _paid;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "OFFLINE_REWARDE_TITLE", CardSize);
        var panel = root.AddComponent<pkUIOfflineRewardPanel>();
        var body = parts.Body;
        UiKit.Icon(body, SpriteNames.IconOffline, new Vector2(140, 140), "Icon").Rect
            .SetAnchored(Anchor.Top, new Vector2(140, 140), Vector2.Zero, Anchor.Top);
        panel.mtopInfo = Line(body, "mtopInfo", Theme.FontSmall, Theme.TextDark, 150, 70);
        panel.mAwayText = Line(body, "mAwayText", Theme.FontTiny + 2, Theme.TextDark.WithAlpha(0.8f), 222, 40);
        var number = UiKit.Outline(UiKit.Text(body, "", Theme.FontTitle + 6, Theme.NumberGold, "numberText"));
        number.Rect.SetAnchored(Anchor.Top, new Vector2(520, 70), new Vector2(0, 270), Anchor.Top);
        number.Wrap = false;
        panel.numberText = number;
        var video = UiKit.Button(body, "OFFLINE_REWARDE_BUTTON", UiButtonStyle.Primary, Theme.ButtonSize, panel.BtnClickVideo, "Btn_Video");
        video.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, Theme.ButtonSize, new Vector2(0, -8), Anchor.Bottom);
        UiKit.Icon(video.GameObject, SpriteNames.IconVideo, new Vector2(52, 52), "Video").Rect
            .SetAnchored(Anchor.Left, new Vector2(52, 52), new Vector2(22, -4));
        panel.mVideoButton = video.GameObject;
        panel.getBonusText = video.GameObject.Find("Label")!.GetComponent<UIText>()!;
        panel.titleText = parts.Title;
        // The kit's own close listeners go first: one left in place could close the panel without
        // passing through Pay.
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.BtnClickClose);
        return root;
    }

    /// <summary>
    /// Adds an empty text row that Init fills later; y is the distance from the top of the body.
    /// The first row covers 150 to 220, the second 222 to 262, and the number starts at 270.
    /// </summary>
    private static UIText Line(GameObject body, string name, float size, Engine.Rendering.Color colour, float y, float height)
    {
        var text = UiKit.Text(body, "", size, colour, name);
        text.Rect.SetAnchored(Anchor.Top, new Vector2(520, height), new Vector2(0, y), Anchor.Top);
        return text;
    }

    /// <summary>Registered with the screens: the board screen tells the server when the player leaves.</summary>
    public static void OnRegistered(Host host)
    {
        var hooks = BoardHooks.Of(host);
        var offline = OfflineRewardManager.Of(host);
        // Registered again with the templates: one listener a run.
        hooks.PlayerLeft -= offline.player_offline;
        hooks.PlayerLeft += offline.player_offline;
        BtnCoinBank.Register(host);
    }

    // Back is the close button: it takes the coins as they are.
    public override BackAnswer OnBack()
    {
        // While the panel is closing, back is still reported as handled but does nothing, so a
        // second press neither repeats the click sound nor reaches what lies behind.
        if (!IsClosing) BtnClickClose();
        return BackAnswer.Handled;
    }

    public override void Init()
    {
        // Must be cleared for each showing: with the flag left set, Pay would return before
        // closing, and the panel could not be left.
        _paid = false;
        OpenPanel(PanelOpenType.SimpleScale);
        var offline = OfflineRewardManager.Of(Host);
        // Read once and kept, so the amount shown below is also the amount that Pay receives or
        // that the video doubles.
        reward = offline.GetRewardCount();
        titleText.Text = StrUtil.GetText("OFFLINE_REWARDE_TITLE");
        mtopInfo.Text = StrUtil.GetText("OFFLINE_REWARDE_INFO1");
        var away = offline.GetOffLineTimer();
        var counted = offline.CountedTime();
        // The second sentence appears only when less time was counted than passed: 10 hours away
        // with 8 counted names both, while 3 away with 3 counted names just the first.
        mAwayText.Text = BtnBuyTower.Format(Host, StrUtil.GetText("OFFLINE_REWARDE_AWAY"), OfflineRewardManager.DurationText(away))
                         + (counted < away ? BtnBuyTower.Format(Host, StrUtil.GetText("OFFLINE_REWARDE_CAPPED"), OfflineRewardManager.DurationText(counted)) : "");
        numberText.Text = BtnBuyTower.Format(Host, StrUtil.GetText("OFFLINE_REWARDE_INFO2"), MechaTool.GetCurrencyStringBigInteger(Host, reward));
        getBonusText.Text = StrUtil.GetText("OFFLINE_REWARDE_BUTTON");
        // With no video to offer the button is hidden, which leaves closing as the way to the
        // coins. The connection is checked separately at the press, since it can change while the
        // panel is open.
        mVideoButton.SetActive(IdleVideo.IsAvailable(Host));
    }

    /// <summary>Closing takes the coins once.</summary>
    public void BtnClickClose()
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        Pay(reward);
    }

    /// <summary>A rewarded video doubles the coins; without network, or when the video fails, nothing happens.</summary>
    public void BtnClickVideo()
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
            return;
        }
        GameDotting.Of(Host)?.SetAfDotting(EAfDottingType.rv_offline, null);
        IdleVideo.Show(Host, IdleVideo.Source.Offline, ok =>
        {
            // The panel may have been closed, and so paid, while the video ran. Otherwise the
            // whole doubled sum goes out in one payment: a reward of 500 pays 1000, not 1000 on
            // top of 500.
            if (ok && !IsDestroyed && GameObject.ActiveInHierarchy) Pay(reward * 2);
        });
    }

    private void Pay(BigInteger coins)
    {
        if (_paid) return;
        // Set before the credit and the close, so a call that comes back in while either runs
        // finds the payment already made.
        _paid = true;
        // Doubled or not, one credit of offline income: the video's share is not counted again under videos.
        SaveManager.Of(Host)?.SetPlayerMoney(coins, true, false, CoinSource.Offline);
        ClosePanel(PanelOpenType.NoAction);
    }
}
