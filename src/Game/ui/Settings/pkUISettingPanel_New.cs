/*
 * Builds and runs the profile's settings page. BuildTemplate lays out four document rows and two
 * value rows and ties each document row to a click method. Init then opens the panel, and Redraw
 * writes the version and the mail address into the value rows. Document clicks all pass through
 * OpenDoc to GameDocuments.Open, which prefers a configured address over the shipped page.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Cashout;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using static FortuneMerge.Game.UI.Kit.PanelPieces;

namespace FortuneMerge.Game.UI.Settings;

/// <summary>The profile's settings page: questions and answers, the user agreement, the privacy policy, the third-party
/// list, the version and the feedback address.</summary>
public sealed class pkUISettingPanel_New : pkUISubPanel, IUiTemplate
{
    public static string TemplateName => "pkUISettingPanel_New";

    /// <summary>
    /// Assigned only by BuildTemplate; Redraw writes to both without a null check, so the panel has
    /// to be made there.
    /// </summary>
    public UIText mItemServerNumber = null!, mItemMail = null!;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "SETTING", new Vector2(640, 860));
        LocalizedText.Mark(parts.Title, "SETTING");
        var panel = root.AddComponent<pkUISettingPanel_New>();
        // Clears listeners already on the close button, so that a press runs CloseSelf alone.
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.CloseSelf);
        var body = parts.Body;
        Item(body, 0, "SETTING_COMMON_PROBLEM", "mItem1", panel.ClickItem1);
        Item(body, 1, "SETTING_COMMON_USER_AGREEMENT", "mItem2", panel.ClickItem2);
        Item(body, 2, "SETTING_COMMON_PRVACY_POLICY", "mItem3", panel.ClickItem3);
        Item(body, 3, "SETTING_THIRD_PARTY", "mItem6", panel.ClickThirdParty);
        // Value rows skip Item and so get no arrow or button. The index sets the height: row 4
        // starts at 4 × (96 + 12) = 432.
        var versionRow = pkUISettingPanel.Row(body, 4, "SETTING_COMMON_VERSION_NUMBER", "mItem4Text");
        panel.mItemServerNumber = Value(versionRow, "mItemServerNumber", 280, 0, 276, pkUISettingPanel.RowHeight, Theme.FontBody, Theme.GoldDeep);
        panel.mItemServerNumber.Align = TextAlign.Right;
        var mailRow = pkUISettingPanel.Row(body, 5, "SETTING_COMMON_SERVICE_EMAIL", "mItem5Text");
        // Wider and in a smaller font than the version, yet it ends at the same edge: 220 + 336 =
        // 280 + 276 = 556, 20 short of the row's 576.
        panel.mItemMail = Value(mailRow, "mItemMail", 220, 0, 336, pkUISettingPanel.RowHeight, Theme.FontSmall, Theme.GoldDeep);
        panel.mItemMail.Align = TextAlign.Right;
        return root;
    }

    private static void Item(GameObject body, int index, string key, string name, Action onClick)
    {
        var row = pkUISettingPanel.Row(body, index, key, name + "Text");
        row.Name = name;
        // Row turns raycasts off, and the button added below needs them to receive presses.
        row.GetComponent<UIImage>()!.RaycastTarget = true;
        var arrow = UiKit.Text(row, "›", 60, Theme.GoldDeep, "Arrow");
        arrow.Rect.SetAnchored(Anchor.Right, new Vector2(80, pkUISettingPanel.RowHeight), new Vector2(-10, 0));
        var button = row.AddComponent<UIButton>();
        button.PressedScale = 1f;
        button.OnClick.AddListener(onClick);
    }

    public void Init(Action? action)
    {
        // Being offline only adds a tip; the page still opens.
        if (!CashRules.Online(Host)) pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
        KeepCloseAction(action);
        OpenPanel(PanelOpenType.SimpleScale);
        FollowLanguage();
        Redraw();
    }

    protected override void Redraw()
    {
        mItemServerNumber.Text = GameInfo.Version;
        mItemMail.Text = Host.Get<SdkLinks>().ServerEmail;
    }

    public void ClickItem1() => OpenDoc(GameDocuments.Doc.Faq);
    public void ClickItem2() => OpenDoc(GameDocuments.Doc.UserAgreement);
    public void ClickItem3() => OpenDoc(GameDocuments.Doc.PrivacyPolicy);
    public void ClickThirdParty() => OpenDoc(GameDocuments.Doc.ThirdParty);

    private void OpenDoc(GameDocuments.Doc doc)
    {
        // These rows use a plain UIButton, so the click sound is played here.
        AudioManager.Of(Host)?.PlaySound(AudioManager.ClickSound, false, null);
        GameDocuments.Open(Host, doc);
    }

}
