/*
 * Shows the player's profile popup and leads on to four sub-panels. Open adds the template through
 * UIManager, whose callback runs Init; that opens the panel, registers for the reconnect event,
 * draws the saved values and shows the feed advert. OpenSub hides the advert before a sub-panel is
 * added, and each sub-panel is given ReSetOpenAds as its action to redraw the profile and bring
 * the advert back. CloseSelf and OnRemoved both hide the advert and end the registration, with
 * _listening keeping the two paths from undoing it twice.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI.Settings;
using static FortuneMerge.Game.UI.Kit.PanelPieces;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Cashout.Panels;

/// <summary>
/// The profile: name, invitation code, star balance and its cash value, a feed card, and the ways to the
/// withdrawal, the invite-friends panel, the profile settings and (for a new player) the invitation-code panel.
/// </summary>
public sealed class pkUIPersonInfoPanel : pkUIFollowLanguagePanel, IUiTemplate
{
    public static string TemplateName => "pkUIPersonInfoPanel";

    public UIText mUserName = null!, mInviteCode = null!, mCurrentCoinNumber = null!, mCurrentMoney = null!;
    /// <summary>
    /// The button's object rather than the button, because Redraw shows or hides the whole entry.
    /// </summary>
    public GameObject mGetMoneyEntry = null!;
    /// <summary>
    /// True while OnReconnect is registered. It keeps a repeated Init from adding the handler
    /// twice.
    /// </summary>
    private bool _listening;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "UI_PROFILE", new Vector2(660, 980));
        LocalizedText.Mark(parts.Title, "UI_PROFILE");
        var body = parts.Body;
        const float w = 596f;
        var panel = root.AddComponent<pkUIPersonInfoPanel>();
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.CloseSelf);

        var avatar = UiKit.Icon(body, SpriteNames.IconProfile, new Vector2(110, 110), "Avatar");
        Place(avatar.Rect, 0, 0, 110, 110);
        panel.mUserName = Value(body, "mUserName", 130, 0, w - 130, 52, Theme.FontTitle);
        panel.mUserName.Align = Engine.Rendering.TextAlign.Left;
        // The code runs from 130 to 466 (w is 596) and the copy button starts at 476, so a longer
        // text area would run under the button.
        panel.mInviteCode = Value(body, "mInviteCode", 130, 58, w - 130 - 130, 48, Theme.FontSmall, Theme.GoldDeep);
        panel.mInviteCode.Align = Engine.Rendering.TextAlign.Left;
        Button(body, "BtnCopyCode", "INVITE_FRIENDS_COPY", UiButtonStyle.Secondary, w - 120, 58, 120, 56, panel.CopyInviteCode);

        var card = UiKit.Box(body, "BalanceCard", Theme.EnvelopeRed, 24f, Theme.Gold, 4f);
        Place(card.Rect, 0, 130, w, 190);
        // The card only displays values, so it is kept from catching presses.
        card.RaycastTarget = false;
        Label(card.GameObject, "OWN_COINS", 0, 16, w / 2, 44, Theme.FontBody, Theme.GoldShine, "mCurrentCoinNumberText");
        Label(card.GameObject, "COINS_UNIT", w / 2, 16, w / 2, 44, Theme.FontBody, Theme.GoldShine, "mCurrentMoneyText");
        panel.mCurrentCoinNumber = UiKit.Outline(Value(card.GameObject, "mCurrentCoinNumber", 0, 66, w / 2, 80, 56, Theme.TextLight));
        panel.mCurrentMoney = UiKit.Outline(Value(card.GameObject, "mCurrentMoney", w / 2, 66, w / 2, 80, 56, Theme.Gold));
        Label(card.GameObject, "UI_WITHDRAW", 0, 146, w, 36, Theme.FontSmall, Theme.GoldShine, "mText");

        Button(body, "BtnGoWithDraw", "WITHDRAW_NOW", UiButtonStyle.Primary, 0, 340, w, 96, panel.ClickWithDraw);
        // Two equal buttons share this row: each is (596 - 16) / 2 = 290 wide and the second
        // starts at 306, which leaves 16 between them.
        Button(body, "BtnWelcome", "INVITE_FRIENDS", UiButtonStyle.Secondary, 0, 450, (w - 16) / 2, 96, panel.ClickWelcome);
        Button(body, "BtnSetting", "SETTING", UiButtonStyle.Secondary, (w + 16) / 2, 450, (w - 16) / 2, 96, panel.ClickSetting);
        panel.mGetMoneyEntry = Button(body, "BtnGetMoney", "UI_COLLECT_COINS", UiButtonStyle.Primary, 0, 560, w, 86, panel.ClickGeMoney).GameObject;
        // The feed card shows over the bottom of the card while the profile is on top.
        return root;
    }

    public override void Init()
    {
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        if (!_listening)
        {
            _listening = true;
            EventListenerManager.Register(EGameEvet.ResetConnect, OnReconnect);
        }
        // Drawn before the connection is tested, so the saved balance and code show offline too.
        Redraw();
        var player = SaveManager.Of(Host)?.mPlayerData;
        // The advert needs both a connection and login data. If either is missing the player gets
        // the network tip instead, and the panel stays open.
        if (CashRules.Online(Host) && player?.loginData != null) ShowFeed();
        else pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
    }

    protected override void Redraw()
    {
        var player = SaveManager.Of(Host)?.mPlayerData;
        // Without a save the texts are left as they were.
        if (player == null) return;
        var online = CashRules.Online(Host);
        mUserName.Text = CashRules.UserName(Host, player, online);
        // The translated pattern supplies the words and the code fills its placeholder, so every
        // translation of this key has to keep {0}.
        mInviteCode.Text = string.Format(StrUtil.GetText("INVITE_FRIENDS_INFO_3"), player.invite_code);
        mCurrentCoinNumber.Text = player.playerDiamond.ToString(CultureInfo.InvariantCulture);
        mCurrentMoney.Text = CashRules.CashValue(player.playerDiamond, CashRules.Ratio);
        // Offline the entry is hidden even for a player who qualifies, since the code can only be
        // redeemed through the server.
        mGetMoneyEntry.SetActive(online && CashRules.ShowGetMoney(player));
    }

    private void OnReconnect(object? sender, EventArgBase? arg)
    {
        // The event can arrive when the panel is destroyed or inactive; its widgets must not be
        // touched then, nor the advert shown.
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        // The user name and the invitation-code entry both depend on the connection, so they are
        // worked out again once it returns.
        Redraw();
        ShowFeed();
    }

    /// <summary>Run when a sub-panel closes: the entry and the feed card again.</summary>
    public void ReSetOpenAds()
    {
        Host.Logger<pkUIPersonInfoPanel>().Info("打开广告");
        // Sub-panels call this through a stored delegate, which can outlive the profile. Offline,
        // the redraw is skipped as well as the advert, so the texts stay as last drawn.
        if (IsDestroyed || !CashRules.Online(Host)) return;
        Redraw();
        ShowFeed();
    }

    /// <summary>
    /// Does nothing when the host has no advert manager; HideFeed works the same way.
    /// </summary>
    private void ShowFeed() => AdsPlatformManager.Of(Host)?.ShowBanner(ETGAADType.native, EAdsSourceType.ownPage);

    private void HideFeed() => AdsPlatformManager.Of(Host)?.HideBanner();

    public void ClickWithDraw() => OpenSub<pkUIWithDrawPanel>(pkUIWithDrawPanel.TemplateName, p => p.Init(ReSetOpenAds));

    public void ClickWelcome() => OpenSub<pkUIWelcomePanel>(pkUIWelcomePanel.TemplateName, p => p.Init(ReSetOpenAds));

    public void ClickSetting() => OpenSub<pkUISettingPanel_New>(pkUISettingPanel_New.TemplateName, p => p.Init(ReSetOpenAds));

    public void ClickGeMoney() => OpenSub<pkUIGetMoneyPanel>(pkUIGetMoneyPanel.TemplateName, p => p.Init(ReSetOpenAds));

    /// <summary>
    /// The name must be that of a template carrying T: init runs only if the component is found on
    /// the created object. Init is also where the sub-panel receives ReSetOpenAds, so a new
    /// sub-panel opened from here should pass it on to get the advert back.
    /// </summary>
    private void OpenSub<T>(string name, Action<T> init) where T : Component
    {
        // Hidden first, so the advert does not lie over the sub-panel.
        HideFeed();
        UIManager.Of(Host)?.AddUI(name, UIMatchType.Height, UiType.Top, (go, _) =>
        {
            if (go.GetComponent<T>() is { } panel) init(panel);
        }, []);
    }

    public void CopyInviteCode()
    {
        // Copies the bare code, not the label's text, which has the translated words around it.
        // Without a save this is an empty string.
        Host.Device.Clipboard = SaveManager.Of(Host)?.mPlayerData.invite_code ?? "";
        pkUITipsManager.CreatTips(Host, "INFO_COPY_SUCCESS");
    }

    public void CloseSelf()
    {
        AudioManager.Of(Host)?.PlaySound(AudioManager.ClickSound, false, null);
        HideFeed();
        // Ends the registration before the panel goes. If OnRemoved follows, it finds _listening
        // false and does not remove the handler again.
        StopListening();
        ClosePanel();
    }

    private void StopListening()
    {
        if (!_listening) return;
        // Cleared so that a later Init can register again.
        _listening = false;
        EventListenerManager.Remove(EGameEvet.ResetConnect, OnReconnect);
    }

    protected override void OnRemoved()
    {
        // Closed by the Back key too: the feed card goes with the profile.
        HideFeed();
        // A handler left in the event list would keep the removed panel referenced and go on being
        // called at each reconnect.
        StopListening();
        base.OnRemoved();
    }

    /// <summary>Opens the profile (the balance button).</summary>
    public static void Open(Host host) =>
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, static (go, _) => go.GetComponent<pkUIPersonInfoPanel>()?.Init(), []);

    public static void OnRegistered(Host host) => CashHooks.RegisterHooks(host);
}
