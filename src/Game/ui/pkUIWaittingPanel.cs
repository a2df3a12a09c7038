using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.UI;

/// <summary>
/// The wait spinner: one for the run, above every panel, blocking every touch while anyone needs it.
/// Each <see cref="Show"/> counts a user and each <see cref="RetrunSelf"/> lets one go; the last one hides it.
/// </summary>
public sealed class pkUIWaittingPanel : UIBase, IUiTemplate
{
    public const string TemplatePath = "Prefabs/UI/pkUIWaitting";
    public const int SortingOrder = 1000;
    public const float TurnSeconds = 1.2f;
    private const int Dots = 8;

    public static string TemplateName => "pkUIWaitting";

    public UIImage ImgWaitting = null!;
    public UIImage ImgBG = null!;
    public int mReferenceCount;
    public UIRect mRect = null!;
    public Canvas mCanvas = null!;

    private Tween _spin;

    /// <summary>The spinner of the running game, made on first use under "WidthCanvas".</summary>
    public static pkUIWaittingPanel Instance => For(RunContext.For("the wait spinner"));

    /// <summary>The spinner of that host's run, made on first use under "WidthCanvas".</summary>
    public static pkUIWaittingPanel For(Host host)
    {
        if (Of(host) is { } cur) return cur;
        var ui = UIManager.Of(host) ?? throw new InvalidOperationException("The wait spinner needs the UIManager.");
        if (!host.Templates.Contains(TemplatePath)) UiTemplates.Register<pkUIWaittingPanel>(host);
        var go = ui.GetUI(TemplatePath, UIMatchType.Width, UiType.Full)
            ?? throw new InvalidOperationException("The wait spinner's template could not be made.");
        var made = go.GetComponent<pkUIWaittingPanel>()!;
        host.State.Set(typeof(pkUIWaittingPanel), made);
        return made;
    }

    private static pkUIWaittingPanel? Of(Host host) => host.State.Find(typeof(pkUIWaittingPanel)) as pkUIWaittingPanel is { IsDestroyed: false } s ? s : null;

    /// <summary>Lets the wait spinner go for one user (nothing when the game runs without its UI).</summary>
    public static void ReleaseWaiting(Host host)
    {
        if (UIManager.Of(host) != null) For(host).RetrunSelf();
    }

    /// <summary>True while the host's spinner is up (it blocks every touch, and the Back key too).</summary>
    public static bool IsBlocking(Host host) =>
        Of(host) is { mReferenceCount: > 0 };

    public static GameObject BuildTemplate(Host host)
    {
        var root = host.CreateObject(TemplateName);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        // Takes every touch while shown, with or without the dimming.
        root.AddComponent<UIBlocker>();

        var bg = UiKit.Box(root, "ImgBG", Theme.ScreenDim, 0f);
        bg.RaycastTarget = false;

        var spinner = UiKit.Icon(root, SpriteNames.Spinner, new Vector2(200, 200), "ImgWaitting");
        if (!host.Sprites.Contains(SpriteNames.Spinner)) PaintDots(spinner);

        var panel = root.AddComponent<pkUIWaittingPanel>();
        panel.ImgBG = bg;
        panel.ImgWaitting = spinner;
        panel.mCanvas = canvas;
        panel.mRect = canvas.Rect;
        return root;
    }

    /// <summary>Without the art's spinner: a ring of gold dots fading round, which reads as turning.</summary>
    private static void PaintDots(UIImage spinner)
    {
        spinner.SpriteName = null;
        spinner.Color = Color.Transparent;
        for (var i = 0; i < Dots; i++)
        {
            var angle = i * MathF.Tau / Dots;
            var dot = UiKit.Box(spinner.GameObject, "Dot" + i, Theme.Gold.WithAlpha(0.25f + 0.75f * i / (Dots - 1)), 14f);
            dot.Rect.SetAnchored(Anchor.Center, new Vector2(28, 28), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 70f);
            dot.RaycastTarget = false;
        }
    }

    /// <summary>Made hidden: nothing waits yet.</summary>
    public override void Init()
    {
        mReferenceCount = 0;
        Hide();
    }

    /// <summary>Puts the spinner up (above every panel, blocking touches) for one more user.</summary>
    public void Show(bool IsShowBG)
    {
        mCanvas.SortingOrder = SortingOrder;
        GameObject.LocalScale = Vector3.One;
        ImgWaitting.GameObject.SetActive(IsShowBG);
        ImgBG.GameObject.SetActive(IsShowBG);
        mReferenceCount++;
        if (IsShowBG && !_spin.IsActive) _spin = ImgWaitting.GameObject.RotateBy(360f, TurnSeconds).SetLoops(-1).SetUnscaledTime();
    }

    /// <summary>Lets one user go; the spinner stays while others still wait.</summary>
    public void RetrunSelf()
    {
        mReferenceCount--;
        if (Config.Of(Host) is { mDebug: true }) Host.Logger<pkUIWaittingPanel>().Info(string.Format("关闭 当前 waiting 引用数量：{0}", mReferenceCount));
        if (mReferenceCount > 0) return;
        mReferenceCount = 0;
        Hide();
    }

    private void Hide()
    {
        GameObject.LocalScale = Vector3.Zero;
        _spin.Kill();
        ImgWaitting.GameObject.LocalRotation = 0f;
    }

    protected override void OnDestroy()
    {
        Host.State.Remove(typeof(pkUIWaittingPanel), this);
    }
}
