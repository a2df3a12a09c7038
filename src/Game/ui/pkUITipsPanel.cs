using System.Numerics;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.UI;

/// <summary>
/// The floating one-line tip: shows its text for half a second, drifting up a little, then removes itself.
/// It takes no touches and the Back key leaves it alone.
/// </summary>
public sealed class pkUITipsPanel : UIBase, IUiTemplate
{
    public const float ShowTimer = 0.5f;
    private const float Drift = 36f;
    private static readonly Vector2 RestOffset = new(0, -120);
    private static readonly Engine.Rendering.Color PillColour = Engine.Rendering.Color.Hex("#1a1030").WithAlpha(0.72f);

    public static string TemplateName => "pkUITipsPanel";

    public UIText mShowTips = null!;

    private TimerHandle? _removal;

    public override bool ClosesOnBack => false;

    /// <summary>A removal is scheduled.</summary>
    public bool RemovalPending => _removal is { IsActive: true };

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var pill = UiKit.Box(root, "Ga", PillColour, Theme.TipSize.Y / 2f, Theme.GoldRim.WithAlpha(0.9f), 3f,
            host.Sprites.Contains(SpriteNames.Tip) ? SpriteNames.Tip : null);
        pill.Rect.SetAnchored(Anchor.Center, Theme.TipSize, RestOffset);
        pill.RaycastTarget = false;
        var text = UiKit.Outline(UiKit.Text(pill.GameObject, "", Theme.FontBody, Theme.TextLight, "Text"));
        text.Rect.Stretch(28, 6, 28, 6);
        var tips = root.AddComponent<pkUITipsPanel>();
        tips.mShowTips = text;
        return root;
    }

    /// <summary>Shows the text of str (a language key or a ready text); the first call starts the half second.</summary>
    public void Init(string str)
    {
        mShowTips.Text = StrUtil.GetText(str);
        if (RemovalPending) return;
        _removal = Host.Scheduler.After(ShowTimer, RemoveSelf);

        var pill = mShowTips.GameObject.Parent!;
        pill.KillTweens();
        pill.LocalPosition2 = RestOffset;
        pill.LocalScale = new Vector3(0.85f);
        pill.ScaleTo(1f, 0.12f, Ease.OutBack);
        pill.MoveTo(RestOffset - new Vector2(0, Drift), ShowTimer, Ease.OutQuad);
    }

    private void RemoveSelf()
    {
        _removal = null;
        UIManager.Instance?.RemoveUI(GameObject);
    }

    public override void Removed()
    {
        _removal?.Cancel();
        _removal = null;
        mShowTips.GameObject.Parent?.KillTweens();
    }
}
