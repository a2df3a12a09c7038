using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Guide.Panels;

/// <summary>The overlay guide's panel: the rectangular mask over the whole screen and the tapping finger on top.</summary>
public sealed class pkUIGuidePanel : pkUISimpleTweenAction, IUiTemplate
{
    public static string TemplateName => "pkUIGuidePanel";

    public RectGuidanceController mRectController = null!;
    /// <summary>A round mask of the same kind; none of the guides uses it.</summary>
    public GameObject mCircleController = null!;
    public pkUIFigerTap? mFinger;

    public override bool ClosesOnBack => false;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var maskObject = UiKit.Node(root, "RectMask");
        var mask = UiKit.Node(maskObject, "Mask").AddComponent<UIBlocker>();
        mask.Color = Theme.ScreenDim;
        mask.RaycastTarget = false;
        var filter = UiKit.Node(maskObject, "Filter").AddComponent<UIBlocker>();
        var controller = maskObject.AddComponent<RectGuidanceController>();
        controller.Mask = mask;
        controller.Filter = filter;
        var circle = UiKit.Node(root, "CircleMask");
        circle.SetActive(false);
        // Only the finger pops in; the mask's own shrinking is its opening.
        UiKit.Node(root, "Ga");

        var panel = root.AddComponent<pkUIGuidePanel>();
        panel.mRectController = controller;
        panel.mCircleController = circle;
        return root;
    }

    public void RectInit(GameObject target, AniType ani, TextShowType textType, string textKey, FigerTower tower)
    {
        OpenPanel(PanelOpenType.SimpleScale);
        mCircleController.SetActive(false);
        mRectController.GameObject.SetActive(true);
        mRectController.Init(target);
        UIManager.Of(Host)?.AddUI(pkUIFigerTap.TemplateName, Content, GameObject, UiType.Cell, (go, _) =>
        {
            mFinger = go.GetComponent<pkUIFigerTap>();
            mFinger?.Init(ani, target, textType, textKey, tower);
        }, []);
    }

    /// <summary>Closes at once.</summary>
    public void ReTurnSelf() => ClosePanel(PanelOpenType.NoAction);

    protected override void OnRemoved() => mFinger = null;
}
