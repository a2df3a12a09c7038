/*
 * Places a finger picture at a UI target and loops a short tap or slide there. BuildTemplate
 * creates the finger, two guide lines and a hint text; Init records its arguments, positions
 * everything and starts the tween. Update compares the target's present place with the recorded
 * one and calls Init again with the same arguments when it has moved. Removed ends both the tween
 * and this tracking.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Guide.Panels;

/// <summary>The overlay's finger: it taps on the target (or slides onto it), with an optional hint.</summary>
public sealed class pkUIFigerTap : UIBase, IUiTemplate
{
    public const float TapFrom = 50f;
    public const float TapTo = 10f;
    public const float SlideFrom = 50f;
    public const float MoveSeconds = 1f;
    public static readonly Vector2 FingerSize = new(120, 120);
    public static readonly Vector2 TextSize = new(570, 570);

    public static string TemplateName => "pkUIFigerTap";

    public GameObject mFigerTip = null!;
    public GameObject XianHorizontal = null!;
    public GameObject XianVertical = null!;
    public UIText Txt_TopShowInfo = null!;

    public AniType mAniType;
    public TextShowType mTextShowType;
    public FigerTower mFigerTower;

    public static GameObject BuildTemplate(Host host)
    {
        var root = host.CreateObject(TemplateName);
        root.AddComponent<UIRect>().Stretch();
        var finger = UiKit.Node(root, "Figer");
        finger.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, Vector2.Zero);
        var picture = UiKit.Icon(finger, SpriteNames.Finger, FingerSize, "Img_Figer");
        // The fingertip is the point the finger stands at.
        picture.Rect.SetAnchored(Anchor.Center, FingerSize, (new Vector2(0.5f, 0.5f) - Theme.FingerTip) * FingerSize);
        var horizontal = UiKit.Box(root, "XianHorizontal", Theme.GoldShine.WithAlpha(0.7f), 3f);
        horizontal.RaycastTarget = false;
        var vertical = UiKit.Box(root, "XianVertical", Theme.GoldShine.WithAlpha(0.7f), 3f);
        vertical.RaycastTarget = false;
        var text = UiKit.Outline(UiKit.Text(root, "", Theme.FontBody, Theme.TextLight, "Txt_TopShowInfo"));
        text.Rect.SetAnchored(Anchor.TopLeft, TextSize);

        var tap = root.AddComponent<pkUIFigerTap>();
        tap.mFigerTip = finger;
        tap.XianHorizontal = horizontal.GameObject;
        tap.XianVertical = vertical.GameObject;
        tap.Txt_TopShowInfo = text;
        return root;
    }

    private GameObject? _target;
    /// <summary>
    /// The target's position in the finger's own space at the last Init, without the tap offset, so
    /// Update measures the target's movement and not the animation's.
    /// </summary>
    private Vector2 _at;
    private string _textKey = "";

    // Placed while its panel still opens (its content scaled down, the target not yet in place), the finger
    // would stand far off once the panel stands: where the target is, in the finger's own space, is checked
    // every frame and the tap starts again from there when it moved.
    protected override void Update()
    {
        // No target, a destroyed one or one without a UIRect leaves the finger as it is.
        if (_target is not { IsDestroyed: false } t || t.GetComponent<UIRect>() is not { } target) return;
        var at = mFigerTip.GetComponent<UIRect>()!.ScreenToAnchoredPosition(target.ScreenCenter);
        // The half-unit tolerance matters because Init restarts the tween: reacting to tiny
        // differences could hold the finger at the start of its motion.
        if (Vector2.Distance(at, _at) > 0.5f) Init(mAniType, t, mTextShowType, _textKey, mFigerTower);
    }

    public void Init(AniType ani, GameObject target, TextShowType textType, string textKey, FigerTower tower)
    {
        _target = target;
        _textKey = textKey;
        // Update may call Init many times, and without this each call would add another endless
        // tween writing the same position.
        mFigerTip.KillTweens();
        mAniType = ani;
        mTextShowType = textType;
        mFigerTower = tower;
        var rect = mFigerTip.GetComponent<UIRect>()!;
        // A target without a UIRect puts the finger at zero, and Update will not correct it later.
        var at = target.GetComponent<UIRect>() is { } t ? rect.ScreenToAnchoredPosition(t.ScreenCenter) : Vector2.Zero;
        _at = at;
        rect.AnchoredPosition = at;

        Txt_TopShowInfo.Text = textKey.Length == 0 ? "" : StrUtil.GetText(textKey);
        Txt_TopShowInfo.GameObject.SetActive(textKey.Length > 0);
        Txt_TopShowInfo.Rect.AnchoredPosition = at - TextSize / 2f;
        // Any direction but Up turns the picture by half, since x and y are both negated.
        mFigerTip.LocalScale = tower == FigerTower.Up ? Vector3.One : new Vector3(-1f);
        XianHorizontal.SetActive(ani is AniType.Horizontal or AniType.UnHorizontal);
        XianVertical.SetActive(ani == AniType.Vertical);

        // Screen y grows downwards: "below" the target is plus.
        var (from, to) = ani switch
        {
            AniType.TopTap => (at + new Vector2(0, TapFrom), at + new Vector2(0, TapTo)),
            AniType.BottomTap => (at - new Vector2(0, TapFrom), at - new Vector2(0, TapTo)),
            AniType.Horizontal => (at - new Vector2(SlideFrom, 0), at),
            AniType.UnHorizontal => (at + new Vector2(SlideFrom, 0), at),
            AniType.Vertical => (at + new Vector2(0, SlideFrom), at),
            _ => (at, at),
        };
        // Replaces the scale chosen from tower above: this slide comes from the right, so the
        // picture is mirrored in x only.
        if (ani == AniType.UnHorizontal) mFigerTip.LocalScale = new Vector3(-1f, 1f, 1f);
        // The finger already stands at the target from the assignment above, so this kind rests
        // there without a tween.
        if (ani == AniType.UnVertical) return;
        // For a target at y 200, TopTap starts at 250 and moves to 210; Horizontal at x 200 goes
        // from 150 to 200.
        rect.AnchoredPosition = from;
        var progress = 0f;
        // Progress runs from 0 to 1 and is turned into a position by Lerp. SetTarget ties the
        // tween to mFigerTip, on which Init and Removed call KillTweens, and unscaled time keeps
        // it moving while game time is paused.
        Host.Tweens().To(() => progress, p =>
            {
                progress = p;
                rect.AnchoredPosition = Vector2.Lerp(from, to, p);
            }, 1f, MoveSeconds)
            .SetTarget(mFigerTip).SetUnscaledTime().SetLoops(-1, LoopType.Restart);
    }

    public override void Removed()
    {
        mFigerTip.KillTweens();
        // Without a target Update returns early, so it cannot start the tween again after removal.
        _target = null;
    }
}
