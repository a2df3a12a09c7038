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
/// The floating one-line tip: pops up, stays long enough to read a sentence, fades, then removes itself.
/// It sits in the strip between the board and the bottom bar, so it hides no entity. It takes no touches
/// and the Back key leaves it alone. One shows at a time; the manager queues the next (see pkUITipsManager).
/// </summary>
public sealed class pkUITipsPanel : UIBase, IUiTemplate
{
    /// <summary>Seconds a tip stays fully shown (half a second was too short to read one).</summary>
    public const float ShowTimer = 1.5f;
    public const float FadeSeconds = 0.3f;
    /// <summary>The tip's centre: just below the board's last row, above the bottom bar's buttons.</summary>
    public static readonly Vector2 RestOffset = new(0, 640f - FortuneMerge.Game.UI.Art.BoardLayout.BottomReserve + 8f);
    private static readonly Engine.Rendering.Color PillColour = Engine.Rendering.Color.Hex("#1a1030").WithAlpha(0.72f);

    public static string TemplateName => "pkUITipsPanel";

    public UIText mShowTips = null!;

    private TimerHandle? _removal;

    public override bool ClosesOnBack => false;

    public override bool IsPopup => false;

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

    /// <summary>Shows the text of str (a language key or a ready text); the first call starts the time.</summary>
    public void Init(string str)
    {
        mShowTips.Text = StrUtil.GetText(str);
        if (RemovalPending) return;
        _removal = Host.Scheduler.After(ShowTimer + FadeSeconds, RemoveSelf);

        var pill = mShowTips.GameObject.Parent!;
        pill.KillTweens();
        pill.LocalPosition2 = RestOffset;
        pill.Alpha = 1f;
        pill.LocalScale = new Vector3(0.85f);
        pill.ScaleTo(1f, 0.12f, Ease.OutBack);
        pill.FadeTo(0f, FadeSeconds, Ease.InQuad).SetDelay(ShowTimer);
    }

    private void RemoveSelf()
    {
        _removal = null;
        UIManager.Of(Host)?.RemoveUI(GameObject);
    }

    public override void Removed()
    {
        _removal?.Cancel();
        _removal = null;
        if (mShowTips.GameObject.Parent is { } pill)
        {
            pill.KillTweens();
            pill.Alpha = 1f;
        }
        // The next tip opens once this one is back in the pool.
        var host = Host;
        host.Scheduler.NextFrame(() => pkUITipsManager.TipGone(host));
    }
}
