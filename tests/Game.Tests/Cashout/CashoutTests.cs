/*
 * Covers the cash-out rules and the panels that show them. CashRules is checked on plain values;
 * the withdrawal, invitation and profile panels run in a NetRun with its UI on, against a loopback
 * server that can log in and bind, a canned server with one fixed reply, or an address from which
 * no login reply comes. A panel test first prepares the player data and the connection state,
 * since a panel reads them as it initialises, then goes through Open and reads the panel's texts,
 * the tips and the requests.
 */
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Flow;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Cashout;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Game.UI;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Cashout.Panels;

namespace FortuneMerge.Game.Tests.Cashout;

public class CashoutTests
{
    /// <summary>
    /// Cutting keeps the panel from showing more than the diamonds are worth: 9999 at 10000 to one
    /// is 0.9999, which rounding would turn into 1.00. Two decimals are kept for zero and for whole
    /// amounts too.
    /// </summary>
    [Theory]
    [InlineData(12345, 10000, "1.23")]
    [InlineData(12399, 10000, "1.23")]   // cut, not rounded
    [InlineData(9999, 10000, "0.99")]
    [InlineData(0, 10000, "0.00")]
    [InlineData(250000, 10000, "25.00")]
    public void The_cash_value_is_cut_to_two_decimals(int diamonds, int ratio, string shown) =>
        Assert.Equal(shown, CashRules.CashValue(diamonds, ratio));

    /// <summary>
    /// The age is the difference between two times that both come in the login reply, as strings of
    /// seconds. The limit is inclusive: 86400 still shows the entry, 86401 does not. A code already
    /// used hides it at any age, and without login data there is no age to judge by, so it stays
    /// hidden.
    /// </summary>
    [Theory]
    // account age in seconds, be_invited → the invitation-code entry shows
    [InlineData(0, 0, true)]
    [InlineData(86400, 0, true)]
    [InlineData(86401, 0, false)]
    [InlineData(100, 1, false)]
    public void The_invitation_code_entry_shows_for_a_day_to_a_player_without_a_code(long age, int invited, bool shown)
    {
        var player = new PlayerData(new Engine.Platform.MemoryPreferenceStore())
        {
            be_invited = invited,
            loginData = new PlayerLogin_ResData { create_time = "1700000000", current_time = (1700000000 + age).ToString() },
        };
        Assert.Equal(shown, CashRules.ShowGetMoney(player));
        player.loginData = null;
        Assert.False(CashRules.ShowGetMoney(player));
    }

    /// <summary>
    /// Gathers the texts of the tips panels active at this moment, so it has to be called before a
    /// tip goes away. OfType drops the nulls that come from objects without the component.
    /// </summary>
    private static List<string> Tips(Host host) =>
        host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<pkUITipsPanel>()).OfType<pkUITipsPanel>()
            .Select(t => t.mShowTips.Text).ToList();

    /// <summary>
    /// AddUI hands the panel over in a callback, which may come some frames after the call, so init
    /// runs inside it and the test waits until the panel is set. The twenty frames afterwards let
    /// the panel settle before anything is clicked. It needs a NetRun made with withUi, as it goes
    /// through UIManager.Instance.
    /// </summary>
    private static T Open<T>(NetRun run, string name, Action<T> init) where T : Component
    {
        T? panel = null;
        UIManager.Instance!.AddUI(name, UIMatchType.Height, UiType.Top, (go, _) => { panel = go.GetComponent<T>(); init(panel!); }, []);
        Assert.True(run.Until(() => panel != null, 60));
        run.Host.RunFrames(20, 1 / 60f);
        return panel!;
    }

    /// <summary>
    /// The login comes first because binding later marks the same login data. The desktop WeChat
    /// host is given the server's own token secret, as the binding is carried out against that
    /// server. The first amount is selected on opening; pressing another moves the single tick and
    /// changes the coins needed from 10000 to 50000.
    /// </summary>
    [Fact]
    public async Task Withdrawal_amounts_binding_and_the_withdraw_button_that_never_sends()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = new NetRun(server.BaseUrl, withUi: true,
            platform: p => p.MakeActivity = h => new DesktopWechatHost(h, new WechatStandInSettings { TokenSecret = LoopbackServer.Secret, Nickname = "小明" }));
        run.Player.SetAfId("device-cash");
        run.Player.loginData = run.Login("device-cash");
        run.CreateHttpNet().ChangeState(EHttpNetState.Connection);
        run.CreateSdkObject();
        run.Player.PlayerDiamond = 99_999_999;

        var panel = Open<pkUIWithDrawPanel>(run, pkUIWithDrawPanel.TemplateName, p => p.Init(null));
        Assert.Equal(StrUtil.GetText("WITHDRAW_NEED_CONIS") + "10000", panel.mText.Text);
        // Amounts in the cash's one name.
        Assert.Equal(pkUIWithDrawPanel.MoneyOf(0) + "元", panel.mAmountTexts[0].Text);
        Assert.True(UITestDriver.Click(run.Host, panel.mButtonImages[1].GameObject));
        run.Host.RunFrames(2, 1 / 60f);
        Assert.Equal(StrUtil.GetText("WITHDRAW_NEED_CONIS") + "50000", panel.mText.Text);
        Assert.Equal([false, true, false], panel.mChicked.Select(c => c.ActiveSelf));

        // Far more than any amount, and still only the tip: nothing is sent.
        var lastUrl = NetHttpManager.CurUrlOf(run.Host);
        Assert.True(UITestDriver.Click(run.Host, "BtnWithDraw"));
        run.Host.RunFrames(5, 1 / 60f);
        Assert.Contains(StrUtil.GetText("WITHDRAW_NOT_ENOUGH_COINS"), Tips(run.Host));
        // The address of the last request was noted just before the press; finding it unchanged
        // after five frames shows that the button started no request to another one.
        Assert.Equal(lastUrl, NetHttpManager.CurUrlOf(run.Host));

        // Binding through the stand-in: the nickname shows and the mark goes, also after reopening.
        Assert.True(panel.mRight.ActiveSelf);
        Assert.True(UITestDriver.Click(run.Host, "BtnBindWechat"));
        // Neither the dialog nor the result of the binding is there at once, so both are waited
        // for: first the allow button, then the nickname in the panel.
        Assert.True(run.Until(() => UITestDriver.Find(run.Host, WechatAuthDialog.AllowButton) != null, 60));
        Assert.True(UITestDriver.Click(run.Host, WechatAuthDialog.AllowButton));
        Assert.True(run.Until(() => panel.mGoBand.Text == "小明"));
        Assert.False(panel.mRight.ActiveSelf);
        Assert.Equal(1, run.Player.loginData!.is_bind_wechat);
        panel.CloseSelf();
        run.Host.RunFrames(5, 1 / 60f);
        // A new panel starts without the old one's texts, so the nickname and the missing mark
        // must come from data that outlived the closing.
        var again = Open<pkUIWithDrawPanel>(run, pkUIWithDrawPanel.TemplateName, p => p.Init(null));
        Assert.Equal("小明", again.mGoBand.Text);
        Assert.False(again.mRight.ActiveSelf);
    }

    /// <summary>
    /// The same invitation panel is opened twice, with the network away and then back. Device and
    /// connection state are changed together both times. Offline it must show zeros and the tip
    /// without trying the server, so Seen is still empty after the first half.
    /// </summary>
    [Fact]
    public void The_invite_panel_shows_the_servers_counts_online_and_zeros_offline_and_copies_code_and_link()
    {
        using var server = new CannedHttpServer { ReplyBody = "{\"error_code\":0,\"inviteCount\":3,\"inviteCoin\":3000,\"invite_code\":\"ZFEV55R7\"}" };
        using var run = new NetRun(server.Root + "/pavro/", withUi: true);
        SaveManager.Instance!.SetPlayerInviteCode("ZFEV55R7");
        var net = run.CreateHttpNet();

        // Truly without network: a reachable device would log in again at once, and that request would race the check below.
        run.Device.Reachability = Reachability.NotReachable;
        net.ChangeState(EHttpNetState.NoNetwork);
        var offline = Open<pkUIWelcomePanel>(run, pkUIWelcomePanel.TemplateName, p => p.Init(null));
        Assert.Equal(string.Format(StrUtil.GetText("INVITE_FRIENDS_INFO_1"), "0"), offline.mCountText.Text);
        Assert.Equal(string.Format(StrUtil.GetText("INVITE_FRIENDS_INFO_2"), "0"), offline.mCointText.Text);
        Assert.Contains(StrUtil.GetText("TIPS_NET_ERROR"), Tips(run.Host));
        Assert.Empty(server.Seen);
        offline.CloseSelf();
        run.Host.RunFrames(5, 1 / 60f);

        run.Device.Reachability = Reachability.ViaLocalArea;
        net.ChangeState(EHttpNetState.Connection);
        var online = Open<pkUIWelcomePanel>(run, pkUIWelcomePanel.TemplateName, p => p.Init(null));
        // The count arrives with the server's answer after the panel is already open, hence the
        // wait. The 3000 coins are the reply's inviteCoin and are shown as sent.
        Assert.True(run.Until(() => online.InviteCount == 3));
        Assert.Equal(string.Format(StrUtil.GetText("INVITE_FRIENDS_INFO_2"), "3000"), online.mCointText.Text);
        Assert.Contains(server.Seen, r => r.Target.EndsWith("/pavro/withdrawal/inviteopen", StringComparison.Ordinal));

        Assert.True(UITestDriver.Click(run.Host, online.GameObject.FindDeep("BtnCopyInviteCode")!));
        run.Host.RunFrames(2, 1 / 60f);
        Assert.Equal("ZFEV55R7", run.Device.Clipboard);
        Assert.True(UITestDriver.Click(run.Host, online.GameObject.FindDeep("BtnCopyInviteLink")!));
        run.Host.RunFrames(2, 1 / 60f);
        // The link comes from the configured SdkLinks, not from the server's reply, which carries
        // only the code.
        Assert.Equal(run.Host.Get<FortuneMerge.Game.Ads.SdkLinks>().InviteLink, run.Device.Clipboard);
    }

    /// <summary>
    /// The state says connected while no login reply comes, so the tip has to come from the failed
    /// request and not from a check of the state. What is shown is the saved data: 12345 diamonds
    /// still read as 1.23, so the ratio of 10000 needs no server. The invitation entry is hidden
    /// because its rule asks for login data.
    /// </summary>
    [Fact]
    public void Without_a_login_reply_the_profile_shows_the_saved_name_and_code_and_the_network_tip()
    {
        using var run = new NetRun("http://127.0.0.1:1/pavro/", withUi: true);
        var save = SaveManager.Instance!;
        save.SetPlayerName("阿福");
        save.SetPlayerInviteCode("ABCD2345");
        save.mPlayerData.PlayerDiamond = 12345;
        run.CreateHttpNet().ChangeState(EHttpNetState.Connection);
        var panel = Open<pkUIPersonInfoPanel>(run, pkUIPersonInfoPanel.TemplateName, p => p.Init());
        Assert.Equal("用户 阿福", panel.mUserName.Text);
        Assert.Contains("ABCD2345", panel.mInviteCode.Text);
        Assert.Equal(("12345", "1.23"), (panel.mCurrentCoinNumber.Text, panel.mCurrentMoney.Text));
        Assert.False(panel.mGetMoneyEntry.ActiveSelf);
        Assert.Contains(StrUtil.GetText("TIPS_NET_ERROR"), Tips(run.Host));

        // With a bound account the name line is the nickname.
        save.SetWechatName("小明");
        // Init draws the open panel anew from the save; the bound name takes the place of the
        // whole line, the "用户" in front of it included.
        panel.Init();
        Assert.Equal("小明", panel.mUserName.Text);
    }

    [Fact]
    public void A_new_player_is_named_from_the_code_the_server_issued_and_never_PlayerName_in_either_language()
    {
        using var run = new NetRun("http://127.0.0.1:1/pavro/", withUi: true);
        var save = SaveManager.Instance!;
        Assert.Equal(CashRules.UnsetPlayerName, save.mPlayerData.PlayerName);
        // The server issues eight characters; the login makes the name from them.
        save.LoadDataOnWWWSignIn(new PlayerLogin_ResData { invite_code = "K7Q2XM9Z", offline_time = "1", coin = 0 });
        // CreateName gives the same name for the same code, which is why the test can call it
        // again to get the expected value, and why a lost name can later be made anew.
        var made = RandomName.Instance.CreateName("K7Q2XM9Z");
        Assert.Equal(made, save.mPlayerData.PlayerName);
        var panel = Open<pkUIPersonInfoPanel>(run, pkUIPersonInfoPanel.TemplateName, p => p.Init());
        Assert.Equal("用户 " + made, panel.mUserName.Text);

        // With a GameMain the language is changed through it; without one the language table's own
        // setting is changed directly. Either way the panel takes the new prefix only when Init
        // runs again.
        if (GameMain.Instance is { } main) main.CurLanguage = GameLanguage.English;
        else LanguageC.CurrentLanguage = GameLanguage.English;
        panel.Init();
        Assert.Equal("Player " + made, panel.mUserName.Text);

        // A name never made (a stored default from an older run) is made from the code; without one, "Guest".
        save.SetPlayerName(CashRules.UnsetPlayerName);
        panel.Init();
        Assert.Equal("Player " + made, panel.mUserName.Text);
        // With neither a name nor a code nothing is left to make a name from; the line is then
        // "Guest" alone, without the "Player" prefix.
        save.SetPlayerInviteCode("");
        panel.Init();
        Assert.Equal("Guest", panel.mUserName.Text);
        Assert.DoesNotContain("PlayerName", panel.mUserName.Text);
    }
}
