/*
 * Shows the reward of a merge in a small popup and holds the tutorial until it is gone.
 * BuildTemplate lays out the parts and wires them to the component, Init fills them in and opens
 * the panel, and BtnClickGet plays the star effect and closes it. OnRemoved then raises
 * GuideMergeEnd, the event GuideMerge waits for.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Guide.Panels;

/// <summary>The level-up reward of the guide's merge: the new level and the stars it brought. Closing it ends the merge step.</summary>
public sealed class GuideFortuneLevel : pkUISimpleTweenAction, IUiTemplate
{
    public static string TemplateName => "pkGuideFortuneLevel";

    public UIText mTitle = null!;
    public UIImage mIcon = null!;
    public UIText mInfo = null!;
    public UIButton mButton = null!;

    /// <summary>
    /// True from Init until removal, so a panel that was never filled in raises no GuideMergeEnd.
    /// </summary>
    private bool _open;
    private int _reward;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "GUIDE_LEVELUP_REWARD_INFO", Theme.PanelSmallSize);
        parts.Title.Text = "";
        var icon = UiKit.Icon(parts.Body, SpriteNames.Mecha(2), new Vector2(170, 170), "Img_Level");
        icon.Rect.SetAnchored(Anchor.Top, new Vector2(170, 170), new Vector2(0, -10), Anchor.Top);
        var info = UiKit.Text(parts.Body, "", Theme.FontBody, Theme.TextDark, "Txt_Info");
        info.Rect.SetAnchored(Anchor.Top, new Vector2(520, 70), new Vector2(0, 160), Anchor.Top);
        // The component must exist before the button is made, because the button takes its
        // BtnClickGet as the click handler.
        var panel = root.AddComponent<GuideFortuneLevel>();
        var button = UiKit.Button(parts.Body, "GET_COINS_BUTTON", UiButtonStyle.Primary, Theme.ButtonSmallSize, panel.BtnClickGet, "Btn_Get");
        button.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, Theme.ButtonSmallSize, new Vector2(0, -4), Anchor.Bottom);
        panel.mTitle = parts.Title;
        panel.mIcon = icon;
        panel.mInfo = info;
        panel.mButton = button;
        return root;
    }

    /// <summary>
    /// The reward is only shown here; GuideMerge has already passed it to the save before the panel
    /// is asked for.
    /// </summary>
    public void Init(int reward)
    {
        _open = true;
        _reward = reward;
        // Missing game data and a level of 0 both give level 1, so the icon and name lookups start
        // at 1.
        var level = Math.Max(1, GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 1);
        mIcon.SpriteName = SpriteNames.Mecha(level);
        mTitle.Text = FortuneC.GetInfoByLevel(level) is { } row ? StrUtil.GetText(row.name) : "";
        mInfo.Text = BtnBuyTower.Format(Host, StrUtil.GetText("GUIDE_LEVELUP_REWARD_INFO"), reward);
        mButton.GameObject.Find("Label")!.GetComponent<UIText>()!.Text = StrUtil.GetText("GET_COINS_BUTTON");
        OpenPanel(PanelOpenType.SimpleScale);
    }

    /// <summary>Takes the reward: the stars it paid fly into the star counter, then the panel goes.</summary>
    public void BtnClickGet()
    {
        // The IsClosing test keeps a second click during the closing animation from sending the
        // stars again.
        if (_reward > 0 && !IsClosing) FortuneMerge.Game.UI.pkUIComeInPanel.Open(Host, ShowType.Star, UiSpace.ScreenPoint(mIcon.GameObject), _reward, 5);
        ClosePanel();
    }

    /// <summary>
    /// Raised on removal rather than on the click, so the guide also goes on when the panel is
    /// removed some other way.
    /// </summary>
    protected override void OnRemoved()
    {
        if (!_open) return;
        _open = false;
        EventListenerManager.Trigger(EGameEvet.GuideMergeEnd, this);
    }
}
