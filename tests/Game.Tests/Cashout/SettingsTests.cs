/*
 * Tests the settings: the choice of language, the sound switch, and the pages and documents
 * reached from the profile. The panel tests open their panels on a ScreenFixture with the helper
 * from WheelPanelTests and then click or call them; the first-run test starts a SaveRun from
 * prepared preferences instead, because the language is settled during the start. A language lives
 * in several places that must agree: GameMain, the language table and, by name, the preferences.
 * The FakeDevice supplies the system language and records the addresses that were opened.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Cashout;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Activities;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.UI.Settings;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Activities.LuckyWheel.Panels;
using FortuneMerge.Game.Cashout.Panels;

namespace FortuneMerge.Game.Tests.Cashout;

public class SettingsTests
{
    /// <summary>
    /// Three panels stay open together, and the same instances are read before and after the
    /// switch, so a new text proves a redraw and not a reopening. The main screen's button behind
    /// them has to follow too. Switching back must restore the first texts exactly.
    /// </summary>
    [Fact]
    public void The_language_switch_redraws_every_open_panel_at_once_and_is_saved()
    {
        using var f = new ScreenFixture();
        var wheel = WheelPanelTests.Open<pkUILuckyWheelPanel>(f, () => pkUILuckyWheelPanel.Open(f.Host, null));
        var profile = WheelPanelTests.Open<pkUIPersonInfoPanel>(f, () => pkUIPersonInfoPanel.Open(f.Host));
        var settings = WheelPanelTests.Open<pkUISettingPanel>(f, () => pkUISettingPanel.BtnClickSetting(f.Host, null));
        var zhTitle = profile.GameObject.FindDeep("Title")!.GetComponent<Engine.UI.UIText>()!.Text;
        var zhSegment = wheel.mTexts[0].Text;

        f.Click(settings.mEnglish.GameObject);
        Assert.Equal(GameLanguage.English, GameMain.Instance!.CurLanguage);
        Assert.Equal("English", f.Host.Prefs.GetString(PrefsKeys.PlayerLanguages));
        Assert.Equal("Profile", profile.GameObject.FindDeep("Title")!.GetComponent<Engine.UI.UIText>()!.Text);
        // Without this, a title that read "Profile" from the beginning would pass the check above
        // with no redraw at all.
        Assert.NotEqual("Profile", zhTitle);
        Assert.NotEqual(zhSegment, wheel.mTexts[0].Text);
        Assert.Equal("Settings", settings.GameObject.FindDeep("Title")!.GetComponent<Engine.UI.UIText>()!.Text);
        Assert.Equal(LanguageText("INFO_RANKUP_BTN", GameLanguage.English), f.Screen.GameObject.FindDeep("BtnRankUp")!.FindDeep("Label")!
            .GetComponent<Engine.UI.UIText>()!.Text);

        f.Click(settings.mChinese.GameObject);
        Assert.Equal("Chinese", f.Host.Prefs.GetString(PrefsKeys.PlayerLanguages));
        Assert.Equal(zhTitle, profile.GameObject.FindDeep("Title")!.GetComponent<Engine.UI.UIText>()!.Text);
        Assert.Equal(zhSegment, wheel.mTexts[0].Text);
    }

    /// <summary>
    /// Looks a key up in a given language whatever the current one is, so the expected text does
    /// not depend on the switch under test.
    /// </summary>
    private static string LanguageText(string key, int language) => FortuneMerge.Game.Tables.LanguageC.GetLanguageText(key, language);

    [Fact]
    public void The_language_row_offers_every_language_by_its_own_name_and_the_choice_is_saved()
    {
        using var f = new ScreenFixture();
        var settings = WheelPanelTests.Open<pkUISettingPanel>(f, () => pkUISettingPanel.BtnClickSetting(f.Host, null));
        string Label(GameObject button) => button.FindDeep("Label")!.GetComponent<Engine.UI.UIText>()!.Text;
        Assert.Equal(GameLanguage.Offered.Count, settings.mLanguages.Count);
        Assert.Equal(["中文", "English", "Deutsch"], settings.mLanguages.Take(3).Select(b => Label(b.GameObject)));
        // The field for Chinese must be the very button in the row, not a second one: a test that
        // clicks the field then presses what a player would.
        Assert.Same(settings.mChinese, settings.GameObject.FindDeep("BtnChinese")!.GetComponent<Engine.UI.UIButton>());
        // The grid leaves every row of the list in view, where a press reaches it without scrolling.
        var view = settings.mList.GameObject.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        // Screen positions grow downwards here, so a row is in view when its bottom is not greater
        // than the view's. The half unit allows for small layout differences; the message names
        // the row that sticks out.
        foreach (var row in settings.mList.Content.GameObject.Children)
            Assert.True(row.GetComponent<Engine.UI.UIRect>()!.ScreenRect.Bottom <= view.Bottom + 0.5f, row.Name + " is below the settings' view");

        var japanese = settings.GameObject.FindDeep("BtnJapanese")!;
        // Read while the game is still in Chinese, so the label cannot come from the current
        // language; the German label is read again after the switch for the same reason.
        Assert.Equal("日本語", Label(japanese));
        f.Click(japanese);
        Assert.Equal(GameLanguage.Japanese, GameMain.Instance!.CurLanguage);
        Assert.Equal("Japanese", f.Host.Prefs.GetString(PrefsKeys.PlayerLanguages));
        Assert.Equal("設定", settings.GameObject.FindDeep("Title")!.GetComponent<Engine.UI.UIText>()!.Text);
        // The names stay each in its own language.
        Assert.Equal("Deutsch", Label(settings.GameObject.FindDeep("BtnGerman")!));
    }

    /// <summary>
    /// Both lists are sorted because only their content counts. The equality works both ways: an
    /// offered language that the schema lacks fails, and so does a schema name that is no longer
    /// offered.
    /// </summary>
    [Fact]
    public void The_save_accepts_the_name_of_every_language_the_settings_offer()
    {
        // A name the save's check does not know is set aside as damaged: the choice would be lost at the next start.
        Assert.Equal(GameLanguage.Offered.Select(StrUtil.GetLanguageName).Order(), Protocol.SaveSchema.LanguageNames.Order());
    }

    /// <summary>
    /// A saved name that is offered beats the system language. Without one the system language is
    /// used if it is offered, and English otherwise. A saved name that is not offered counts as no
    /// choice at all, so "Thai" on a German system gives German and does not fall straight to
    /// English.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.German, null, GameLanguage.German)]
    [InlineData(GameLanguage.Chinese, null, GameLanguage.Chinese)]
    [InlineData(14, null, GameLanguage.English)]                   // French: no column of its own
    [InlineData(GameLanguage.Thai, null, GameLanguage.English)]    // a column, but not offered
    [InlineData(42, null, GameLanguage.English)]                   // a system language outside the list
    [InlineData(GameLanguage.German, "Spanish", GameLanguage.Spanish)]
    [InlineData(GameLanguage.Korean, "Chinese", GameLanguage.Chinese)]
    [InlineData(GameLanguage.German, "Thai", GameLanguage.German)] // a saved name the game does not offer
    public void A_first_run_follows_the_system_language_and_a_choice_outlives_it(int system, string? saved, int expected)
    {
        var prefs = new FortuneMerge.Engine.Platform.MemoryPreferenceStore();
        // A saved choice lives in a whole save, as the game writes it.
        if (saved != null) Save.GoodSave.WithRequiredKeys(prefs).SetString(PrefsKeys.PlayerLanguages, saved);
        // The preferences must be filled before this line, because the run reads them as it
        // starts; a name stored later would not take part in the choice.
        using var run = new Save.SaveRun(prefs, new FakeDevice { Language = system });
        Assert.Equal(expected, GameMain.Instance!.CurLanguage);
        // The table keeps a language of its own from which texts are looked up, so it must match
        // GameMain's from the first start.
        Assert.Equal(expected, FortuneMerge.Game.Tables.LanguageC.CurrentLanguage);
    }

    /// <summary>
    /// The knob slides, so 0.2 seconds pass before its position is read, with a small tolerance for
    /// the float. The first change goes through a real click on the active switch, the way back
    /// through ChangeAudioState. The click must also reach the saved setting, not only the picture.
    /// </summary>
    [Fact]
    public void The_sound_switch_slides_its_knob_to_55_in_grey_and_back_to_165_in_green()
    {
        using var f = new ScreenFixture();
        var settings = WheelPanelTests.Open<pkUISettingPanel>(f, () => pkUISettingPanel.BtnClickSetting(f.Host, null));
        Assert.Equal(165f, pkUISettingPanel.KnobPosition(settings.mAudioButtonImage), 0.01f);
        f.Click(f.Screen.GameObject.Host.AllObjects().First(o => o.Name == "BtnSoundSwitch" && o.ActiveInHierarchy));
        f.Host.RunSeconds(0.2f);
        Assert.False(SaveManager.Instance!.mSettingData.mIsSoundOpen);
        Assert.Equal(55f, pkUISettingPanel.KnobPosition(settings.mAudioButtonImage), 0.01f);
        Assert.Equal(pkUISettingPanel.mCloseColor, settings.mAudioButtonImage.Color);
        settings.ChangeAudioState();
        f.Host.RunSeconds(0.2f);
        Assert.Equal(165f, pkUISettingPanel.KnobPosition(settings.mAudioButtonImage), 0.01f);
        Assert.Equal(pkUISettingPanel.mOpenColor, settings.mAudioButtonImage.Color);
        // Vibration is its own switch.
        Assert.Equal(165f, pkUISettingPanel.KnobPosition(settings.mVibrationButtonImage), 0.01f);
    }

    /// <summary>
    /// Only the tip depends on the network; version, mail address and links come from the game
    /// itself and have to be there without it. The page is added through UIManager directly, with
    /// Init called in its callback.
    /// </summary>
    [Fact]
    public void The_profile_settings_page_offline_says_so_and_still_lists_the_links_version_and_address_and_opens_the_shipped_pages()
    {
        using var f = new ScreenFixture();
        var page = WheelPanelTests.Open<pkUISettingPanel_New>(f, () =>
            FortuneMerge.Game.UI.UIManager.Instance!.AddUI(pkUISettingPanel_New.TemplateName, FortuneMerge.Game.UI.UIMatchType.Height, FortuneMerge.Game.UI.UiType.Top,
                (go, _) => go.GetComponent<pkUISettingPanel_New>()!.Init(null), []));
        Assert.Contains(StrUtil.GetText("TIPS_NET_ERROR"), f.Tips());
        Assert.Equal(GameInfo.Version, page.mItemServerNumber.Text);
        Assert.Equal(f.Host.Get<FortuneMerge.Game.Ads.SdkLinks>().ServerEmail, page.mItemMail.Text);

        var device = (FakeDevice)f.Host.Device;
        foreach (var (item, file) in new[] { ("mItem1", "faq.html"), ("mItem2", "user-agreement.html"), ("mItem3", "privacy-policy.html"), ("mItem6", "third-party.html") })
        {
            f.Click(page.GameObject.FindDeep(item)!);
            var url = device.OpenedUrls[^1];
            Assert.StartsWith("file://", url);
            Assert.EndsWith("/Docs/" + file, url);
            // The address is turned back into a path to show that the page really lies beside the
            // game; a well-formed address to a missing file would pass the two checks before.
            Assert.True(File.Exists(new Uri(url).LocalPath), url);
        }
        // A configured address wins over the shipped page.
        f.Host.Get<FortuneMerge.Game.Ads.SdkLinks>().FAQURL = "https://docs.example/faq";
        // The address is configured while the page is already open, so the link has to look it up
        // at the press and not keep what it found in Init.
        f.Click(page.GameObject.FindDeep("mItem1")!);
        Assert.Equal("https://docs.example/faq", device.OpenedUrls[^1]);
    }

    /// <summary>
    /// With no browser to open the page, the player is told where the file lies, so the notice must
    /// contain the full path that ShippedPath returns.
    /// </summary>
    [Fact]
    public void A_document_that_no_browser_opens_says_so_on_screen_and_where_its_file_is()
    {
        using var f = new ScreenFixture();
        var device = (FakeDevice)f.Host.Device;
        device.CanOpenUrls = false;
        GameDocuments.Open(f.Host, GameDocuments.Doc.PrivacyPolicy);
        // The action is empty because GameDocuments.Open has already asked for the notice; the
        // helper is used here only to get hold of the panel.
        var notice = WheelPanelTests.Open<FortuneMerge.Game.Save.Panels.pkUISaveNoticePanel>(f, () => { });
        var path = GameDocuments.ShippedPath(f.Host, GameDocuments.Doc.PrivacyPolicy)!;
        Assert.Equal(StrUtil.GetText("DOC_TITLE"), notice.TitleText.Text);
        Assert.Contains(path, notice.BodyText.Text);
    }
}
