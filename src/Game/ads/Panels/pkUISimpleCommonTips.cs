using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Ads.Panels;

/// <summary>
/// The notice that a video could not be shown: a fixed text that takes no touches and goes by itself
/// after a moment. Opened with no arguments.
/// </summary>
public sealed class pkUISimpleCommonTips : UIBase, IUiTemplate
{
    public const string TextKey = "ADS_LOAD_FAILED";
    public const float ShowSeconds = 1.5f;

    public static string TemplateName => AdsLogic.FailureNotice;

    private TimerHandle? _removal;

    public override bool ClosesOnBack => false;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var pill = UiKit.Box(root, "Ga", Engine.Rendering.Color.Hex("#1a1030").WithAlpha(0.8f), Theme.TipSize.Y / 2f, Theme.GoldRim, 3f);
        pill.Rect.SetAnchored(Anchor.Center, new Vector2(560, Theme.TipSize.Y));
        pill.RaycastTarget = false;
        var text = UiKit.Outline(UiKit.Text(pill.GameObject, TextKey, Theme.FontBody, Theme.TextLight, "Text"));
        text.Rect.Stretch(28, 6, 28, 6);
        root.AddComponent<pkUISimpleCommonTips>();
        return root;
    }

    /// <summary>The text on show.</summary>
    public string Text => GameObject.FindDeep("Text")?.GetComponent<UIText>()?.Text ?? "";

    /// <summary>Shows the notice with a text key of its own (the not-ready text without one).</summary>
    public void Init(string key)
    {
        if (GameObject.FindDeep("Text")?.GetComponent<UIText>() is { } text) text.Text = FortuneMerge.Game.Flow.Core.StrUtil.GetText(key);
        Init();
    }

    public override void Init()
    {
        _removal?.Cancel();
        _removal = Host.Scheduler.After(ShowSeconds, () =>
        {
            _removal = null;
            UIManager.Of(Host)?.RemoveUI(GameObject);
        }, realTime: true);
    }

    public override void Removed()
    {
        _removal?.Cancel();
        _removal = null;
    }
}
