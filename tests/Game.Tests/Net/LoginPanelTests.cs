/*
 * Exercises the login panel headlessly: its texts, its language switch, and the paths by which a
 * visitor or WeChat login starts or is held back. Open builds a NetRun with UI, replaces the
 * host's login request with one that records into _logins, and returns the run with the
 * initialised panel. Tests then click through UITestDriver, step frames so that tips and dialogs
 * can appear, and judge the outcome from _logins, the visible tips, the log and whether the panel
 * is still shown. The language is static state, so the test that changes it must put it back.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.UI;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Net.Panels;

namespace FortuneMerge.Game.Tests.Net;

public class LoginPanelTests
{
    /// <summary>
    /// Filled by the delegate that Open installs. xUnit builds a new instance of the class for each
    /// test case, so the list starts empty every time.
    /// </summary>
    private readonly List<(int id, string device, string? openid, string? token)> _logins = new();

    private sealed class TableMeasurer(Dictionary<string, float> widths) : ITextMeasurer
    {
        /// <summary>
        /// A text missing from the table throws, so Underline may measure nothing but the link text
        /// and a single underscore.
        /// </summary>
        public Vector2 Measure(string text, float fontSize) => new(widths[text], fontSize);
    }

    /// <summary>
    /// The count is text width over underscore width: 300/20 gives 15, while 2.5 and 1.5 both round
    /// to 2. The last row is the lower bound: 10/20 is 0.5, which half-to-even would turn into 0,
    /// yet one underscore is still expected.
    /// </summary>
    [Theory]
    [InlineData(300f, 20f, 15)]
    [InlineData(50f, 20f, 2)]
    [InlineData(30f, 20f, 2)]
    [InlineData(10f, 20f, 1)]
    public void A_link_is_underlined_with_as_many_underscores_as_fit_rounded_half_to_even(float text, float underscore, int expected)
    {
        var measurer = new TableMeasurer(new() { ["微信登录"] = text, ["_"] = underscore });
        Assert.Equal(new string('_', expected), pkUILoginPanel.Underline(measurer, "微信登录", 30));
    }

    private (NetRun run, pkUILoginPanel panel) Open(bool wechatInstalled = true)
    {
        // Nothing has to answer at this URL, because Send is replaced below. The activity factory
        // goes in through the platform callback, which NetRun runs before it builds its root
        // object.
        var run = new NetRun("http://127.0.0.1:1/pavro/", withUi: true, platform: p => p.MakeActivity = h => new DesktopWechatHost(h, new WechatStandInSettings
        {
            Installed = wechatInstalled,
            TokenSecret = LoopbackServer.Secret,
        }));
        // The run's login request is this test's list.
        LoginRoute.Of(run.Host).Send = (id, d, o, t) => _logins.Add((id, d, o, t));
        run.Player.SetAfId("dev-login");
        run.CreateSdkObject();
        pkUILoginPanel? panel = null;
        // AddUI hands the object over in a callback, so the panel is caught there and Init is
        // called by hand. The wait below allows 20 frames for it. UIManager.Instance exists
        // because the run was made with withUi.
        UIManager.Instance!.AddUI(pkUILoginPanel.TemplateName, UIMatchType.Width, UiType.FullTop,
            (go, _) => (panel = go.GetComponent<pkUILoginPanel>()!).Init(), []);
        Assert.True(run.Until(() => panel != null, 20));
        run.Host.Step(1 / 60f);
        return (run, panel!);
    }

    [Theory]
    [InlineData(6, 6)]      // a Chinese system
    [InlineData(10, 10)]    // English
    [InlineData(14, 10)]    // French: the game has no French, English it is
    [InlineData(42, 10)]    // a language the platform does not know
    public void A_first_run_speaks_the_systems_language_as_the_game_has_it(int system, int shown)
    {
        // An empty store means no language has been chosen yet, so the system's language passed as
        // argument decides the first answer.
        var settings = new FortuneMerge.Game.Save.SettingData(new MemoryPreferenceStore());
        Assert.Equal(shown, settings.GetPlayerLanguages(GameLanguage.ForSystem(system)));
        // A choice once made is kept, whatever the system says.
        settings.SavePlayerLanguages(GameLanguage.Chinese);
        // The same argument as before now loses to the saved choice. The rows that showed 10 are
        // the ones that prove it, since there the answer has to change.
        Assert.Equal(GameLanguage.Chinese, settings.GetPlayerLanguages(GameLanguage.ForSystem(system)));
    }

    [Fact]
    public void The_login_panel_offers_the_language_writes_itself_in_it_and_the_choice_is_kept()
    {
        var (run, panel) = Open();
        // Disposes the run when the method ends, which is after the finally block has put the
        // language back.
        using var _ = run;
        try
        {
            Assert.Equal("招财合合乐", panel.mGameTitle.Text);
            Assert.True(UITestDriver.Click(run.Host, pkUILoginPanel.EnglishButtonName));
            run.Host.Step(1 / 60f);
            Assert.Equal("English", run.Prefs.GetString(FortuneMerge.Game.Save.PrefsKeys.PlayerLanguages));
            Assert.Equal("Fortune Merge", panel.mGameTitle.Text);
            Assert.Equal("Start Game", panel.mButtonText.Text);
            // Not a Chinese character left on it, but the name of the other language on its own button.
            var chinese = new System.Text.RegularExpressions.Regex(@"\p{IsCJKUnifiedIdeographs}");
            // Inactive texts are skipped, so this covers what a player could see. The character
            // class matches ideographs but not Chinese punctuation.
            foreach (var text in panel.GameObject.GetComponentsInChildren<UIText>(includeInactive: false))
                if (text.GameObject.Parent?.Name != pkUILoginPanel.ChineseButtonName)
                    Assert.False(chinese.IsMatch(text.Text), text.GameObject.Path + " reads " + text.Text);
            // Switching back shows that the texts are rewritten in both directions, not just on
            // the first change.
            Assert.True(UITestDriver.Click(run.Host, pkUILoginPanel.ChineseButtonName));
            run.Host.Step(1 / 60f);
            Assert.Equal("开始游戏", panel.mButtonText.Text);
        }
        finally
        {
            // The language outlives the run, and later tests compare Chinese texts. It is set
            // through GameMain when there is one, otherwise directly on the language table.
            if (GameMain.Instance is { } main) main.CurLanguage = GameLanguage.Chinese;
            else FortuneMerge.Game.Tables.LanguageC.CurrentLanguage = GameLanguage.Chinese;
        }
    }

    /// <summary>
    /// Both conditions count: an object may be active while its UiObject is not shown. A panel
    /// without a UiObject reads as not shown.
    /// </summary>
    private static bool Shown(GameObject panel) => panel.ActiveInHierarchy && panel.GetComponent<UiObject>() is { IsShown: true };

    /// <summary>
    /// Lazy query over the live objects, so it sees the tips present when it is enumerated. OfType
    /// drops the nulls from objects that have no tips panel.
    /// </summary>
    private static IEnumerable<string> Tips(NetRun run) =>
        run.Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<pkUITipsPanel>()).OfType<pkUITipsPanel>()
            .Select(t => t.mShowTips.Text);

    [Fact]
    public void The_panel_shows_its_texts_the_agreement_pieces_at_their_own_size_and_an_underlined_wechat_link()
    {
        var (run, panel) = Open();
        using var _ = run;

        Assert.Equal(StrUtil.GetText("LOGIN_BUTTON_STARTGAME"), panel.mButtonText.Text);
        Assert.Equal(StrUtil.GetText("LOGIN_USER_DEMMAND_POINT"), panel.mTitle.Text);
        // The key numbers do not follow the field numbers: mText3 and mText5 share text 5 between
        // the links, and mText4 takes text 3. Both lists must stay in the same on-screen order.
        Assert.Equal(new[] { "LOGIN_USER_DEMMAND_1", "LOGIN_USER_DEMMAND_2", "LOGIN_USER_DEMMAND_5", "LOGIN_USER_DEMMAND_3",
                             "LOGIN_USER_DEMMAND_5", "LOGIN_USER_DEMMAND_4" }.Select(StrUtil.GetText),
            new[] { panel.mText1, panel.mText2, panel.mText3, panel.mText4, panel.mText5, panel.mText6 }.Select(t => t.Text));
        Assert.All(new[] { panel.mText1, panel.mText6 }, t => Assert.Equal(t.PreferredSize, t.Rect.Size));
        Assert.False(panel.mToggle.IsOn);

        // Init runs twice (the panel manager, then the flow): still one underline.
        panel.Init();
        // Open has already called Init once, so an Init that added a line without looking for the
        // old one would leave two children here.
        var line = Assert.Single(panel.mWeChat.GameObject.Children, c => c.Name == "Underline").GetComponent<UIText>()!;
        Assert.Matches("^_+$", line.Text);
        // The line must not catch clicks meant for the link it belongs to; the reachability check
        // below covers the link itself.
        Assert.False(line.RaycastTarget);
        Assert.All(new[] { panel.mBeginGameButton.GameObject, panel.mWeChat.GameObject, panel.mText2.GameObject, panel.mToggle.GameObject },
            o => Assert.True(UITestDriver.IsReachable(run.Host, o), o.Name));
    }

    [Fact]
    public void Start_needs_the_agreement_then_starts_the_visitor_login_behind_the_spinner()
    {
        var (run, panel) = Open();
        using var _ = run;

        Assert.True(UITestDriver.Click(run.Host, panel.mBeginGameButton.GameObject));
        // The tip is looked up among active objects, so a frame is stepped before reading it.
        run.Host.Step(1 / 60f);
        Assert.Contains(StrUtil.GetText("TIPS_NEED_AGREE"), Tips(run));
        Assert.Empty(_logins);
        Assert.True(Shown(panel.GameObject));

        Assert.True(UITestDriver.Click(run.Host, panel.mToggle.GameObject));
        Assert.True(UITestDriver.Click(run.Host, panel.mBeginGameButton.GameObject));

        // Login kind 0 is the visitor: it carries the device id that Open stored and neither
        // openid nor token. Single also proves that the first, refused click sent nothing later.
        Assert.Equal((0, "dev-login", (string?)null, (string?)null), Assert.Single(_logins));
        Assert.False(Shown(panel.GameObject));
        Assert.True(pkUIWaittingPanel.IsBlocking(run.Host));
        Assert.True(run.Log.Contains(" - 游客登录 - "));
    }

    [Fact]
    public void Without_wechat_the_link_tells_so_and_goes_on_as_visitor_without_asking_the_host()
    {
        var (run, panel) = Open(wechatInstalled: false);
        using var _ = run;
        // The agreement is ticked first, because without it the login would be held back and this
        // fallback would not be reached.
        UITestDriver.Click(run.Host, panel.mToggle.GameObject);

        Assert.True(UITestDriver.Click(run.Host, panel.mWeChat.GameObject));
        run.Host.Step(1 / 60f);

        // No consent dialog may exist: with WeChat not installed the panel has to fall back before
        // asking the host.
        Assert.Null(UITestDriver.Find(run.Host, WechatAuthDialog.ObjectName));
        Assert.Contains(StrUtil.GetText("LONGIN_NO_WECHAT_1"), Tips(run));
        Assert.Equal((0, "dev-login", (string?)null, (string?)null), Assert.Single(_logins));
        Assert.True(run.Log.Contains(" - 微信信息获取失败 - "));
    }

    [Fact]
    public void A_wechat_consent_saves_the_token_removes_the_panel_and_logs_in_with_wechat()
    {
        var (run, panel) = Open();
        using var _ = run;
        UITestDriver.Click(run.Host, panel.mToggle.GameObject);

        UITestDriver.Click(run.Host, panel.mWeChat.GameObject);
        Assert.True(run.Until(() => UITestDriver.Find(run.Host, WechatAuthDialog.AllowButton) != null, 10));
        Assert.True(UITestDriver.Click(run.Host, WechatAuthDialog.AllowButton));
        // The consent result comes back some frames after the click, so the test waits for the
        // recorded login instead of reading it at once.
        Assert.True(run.Until(() => _logins.Count > 0));

        var (id, device, openid, token) = Assert.Single(_logins);
        Assert.Equal((1, "dev-login"), (id, device));
        // The openid is derived from the device's unique id, so the expected value can be computed
        // here without asking the dialog.
        Assert.Equal(WechatIdentityProvider.OpenIdFor(run.Device.UniqueId), openid);
        Assert.StartsWith("wx1.", token);
        Assert.Equal(openid, run.Player.WeChatOpenId);
        Assert.Equal(token, run.Player.WeChatToken);
        Assert.Equal("", run.Prefs.GetString(nameof(FortuneMerge.Game.Save.ESavePrefsType.WeChatToken), ""));
        Assert.False(Shown(panel.GameObject));
        Assert.True(run.Log.Contains(" - 微信登录 - "));
    }

    [Fact]
    public void Refusing_in_wechat_sends_nothing_and_leaves_the_panel_usable()
    {
        var (run, panel) = Open();
        using var _ = run;
        UITestDriver.Click(run.Host, panel.mToggle.GameObject);

        UITestDriver.Click(run.Host, panel.mWeChat.GameObject);
        run.Until(() => UITestDriver.Find(run.Host, WechatAuthDialog.DenyButton) != null, 10);
        // While the consent dialog is open it covers the panel, so a visitor login cannot be
        // started beside it.
        Assert.False(UITestDriver.IsReachable(run.Host, panel.mBeginGameButton.GameObject));
        Assert.True(UITestDriver.Click(run.Host, WechatAuthDialog.DenyButton));
        // Gives a wrongly sent login 30 frames to turn up before the list is checked for being
        // empty.
        run.Host.RunFrames(30);

        Assert.Empty(_logins);
        Assert.True(Shown(panel.GameObject));
        // The toggle is still ticked from before the refusal, so one click is enough to log in.
        Assert.True(UITestDriver.Click(run.Host, panel.mBeginGameButton.GameObject));
        Assert.Single(_logins);
    }

    [Fact]
    public void The_document_links_open_their_pages_in_the_browser()
    {
        var (run, panel) = Open();
        using var _ = run;
        var links = run.Host.Get<SdkLinks>();
        // Kept so that the finally block can restore the links even when a check fails.
        var before = (links.UserAgreementURL, links.PrivacyPolicyURL, links.ClearAgreementURL);
        (links.UserAgreementURL, links.PrivacyPolicyURL, links.ClearAgreementURL) = ("https://a.example/u", "https://a.example/p", "https://a.example/c");
        try
        {
            foreach (var link in new[] { panel.mText2, panel.mText4, panel.mText6 })
                Assert.True(UITestDriver.Click(run.Host, link.GameObject), link.GameObject.Name);
            // Plain text, not a link: the exact comparison below would fail on a fourth opened
            // page. It also fixes the order, which is that of the clicks.
            UITestDriver.Click(run.Host, panel.mText1.GameObject);
            Assert.Equal(new[] { "https://a.example/u", "https://a.example/p", "https://a.example/c" }, run.Device.OpenedUrls);
        }
        finally { (links.UserAgreementURL, links.PrivacyPolicyURL, links.ClearAgreementURL) = before; }
    }

    [Fact]
    public void A_wechat_consent_without_the_agreement_only_reminds_of_it()
    {
        var (run, panel) = Open();
        using var _ = run;

        UITestDriver.Click(run.Host, panel.mWeChat.GameObject);
        // The dialog opens although the toggle is off; the agreement is checked when the consent
        // comes back, and the login stops there with a tip.
        run.Until(() => UITestDriver.Find(run.Host, WechatAuthDialog.AllowButton) != null, 10);
        UITestDriver.Click(run.Host, WechatAuthDialog.AllowButton);
        run.Host.RunFrames(10);

        Assert.Contains(StrUtil.GetText("TIPS_NEED_AGREE"), Tips(run));
        Assert.Empty(_logins);
        Assert.True(Shown(panel.GameObject));
    }
}
