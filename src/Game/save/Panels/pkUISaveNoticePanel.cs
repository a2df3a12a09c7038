/*
 * Shows one message in a popup with an OK button. BuildTemplate leaves the body text empty and
 * stores the title and body elements on the component; Init writes both and then opens the panel.
 * The panel only displays: it does not touch the save, and OK just closes it.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.Save.Cloud;

namespace FortuneMerge.Game.Save.Panels;

/// <summary>Tells the player what happened to the save: found damaged and moved aside, writes failing, writes back.</summary>
public sealed class pkUISaveNoticePanel : pkUISimpleTweenAction, IUiTemplate, SaveNotice.IView
{
    public static string TemplateName => SaveNotice.PanelName;

    public static readonly Vector2 Size = new(640, 560);

    public UIText TitleText = null!;
    public UIText BodyText = null!;

    /// <summary>
    /// Read back from the text element, so it is empty until Init has run.
    /// </summary>
    public string ShownText => BodyText.Text;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "SAVE_NOTICE_TITLE", Size);
        var body = UiKit.Text(parts.Body, "", Theme.FontSmall + 2, Theme.TextDark, "NoticeText");
        // The bottom margin, button height plus 16, keeps a long message off the OK button; the
        // text wraps and shrinks within what is left.
        body.Rect.Stretch(0, 0, 0, Theme.ButtonSize.Y + 16);
        body.Wrap = true;
        body.ShrinkToFit = true;
        body.MinFontSize = Theme.FontTiny;
        body.Align = TextAlign.Left;
        var ok = UiKit.Button(parts.Body, "SAVE_NOTICE_OK", UiButtonStyle.Primary, Theme.ButtonSize, null, "BtnSaveNoticeOk");
        ok.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, Theme.ButtonSize, Vector2.Zero, Anchor.Bottom);
        ok.OnClick.AddListener(() => UiKit.Close(ok.GameObject));

        var panel = root.AddComponent<pkUISaveNoticePanel>();
        panel.TitleText = parts.Title;
        panel.BodyText = body;
        return root;
    }

    /// <summary>Shows a ready text (already in the player's language) under a title (a language key).</summary>
    public void Init(string text, string titleKey = "SAVE_NOTICE_TITLE")
    {
        // Both texts are replaced on each call, so a later notice leaves nothing of an earlier
        // one.
        TitleText.Text = StrUtil.GetText(titleKey);
        BodyText.Text = text;
        OpenPanel(PanelOpenType.SimpleScale);
    }
}
