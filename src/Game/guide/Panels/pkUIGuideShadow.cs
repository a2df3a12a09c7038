using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Guide.Panels;

/// <summary>The guide's shade: the screen dimmed, every touch taken, and a hint text where the step asks for it.</summary>
public sealed class pkUIGuideShadow : UIBase, IUiTemplate
{
    public const string TipsName = "Txt_Tips";
    public static readonly Vector2 TipsSize = new(680, 120);

    public static string TemplateName => "pkUIGuideShadow";

    public UIText mTips = null!;

    public static GameObject BuildTemplate(Host host)
    {
        var root = host.CreateObject(TemplateName);
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent<UIBlocker>().Color = Theme.ScreenDim;
        var tips = UiKit.Outline(UiKit.Text(root, "", Theme.FontButton, Theme.GoldShine, TipsName));
        tips.OutlineWidth = 3f;
        // The hint's lower edge sits at the point it is given.
        tips.Rect.SetAnchored(Anchor.Center, TipsSize, Vector2.Zero, new Vector2(0.5f, 1f));
        tips.GameObject.SetActive(false);
        root.AddComponent<pkUIGuideShadow>().mTips = tips;
        return root;
    }

    /// <summary>Shows the hint (a language key) with its lower edge at position, from the shade's centre.</summary>
    public void Init(string tips, Vector2 position)
    {
        mTips.Text = StrUtil.WithKeys(tips);
        mTips.Rect.AnchoredPosition = position;
        mTips.GameObject.SetActive(true);
    }

    public override bool ClosesOnBack => false;

    public override void Removed() => mTips.GameObject.SetActive(false);
}
