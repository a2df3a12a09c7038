using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;

namespace FortuneMerge.Game.UI;

/// <summary>
/// Base of the animated pop-ups: opens and closes the panel's content (its child "Ga", else the panel) in
/// one of three styles and pauses play while the panel is open. A panel's own Init calls
/// <see cref="OpenPanel"/>; its close button calls <see cref="ClosePanel()"/>, which ends with the removal.
/// </summary>
public abstract class pkUISimpleTweenAction : UIBase
{
    public const float FastSimpleTimer = 0.2f;
    public const float ShowTimer = 0.7f;
    public const float BackTimer = 0.2f;

    /// <summary>The ease used where the opening and closing name none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Overshoot of the flight back from the origin point of a <see cref="PanelOpenType.FormMenu"/> opening.</summary>
    public const float FormMenuOvershoot = 2.5f;

    private const float Tiny = 0.01f;

    public GameObject? This_Ga;
    public UIGroup? This_Ga_Group;
    public GameObject? TargetTrans;
    public PanelOpenType mType;

    private bool _pausing;

    /// <summary>Closing has started and the removal is on its way.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>This panel holds one count of the play-pause counter.</summary>
    public bool IsPausingPlay => _pausing;

    /// <summary>The animated content.</summary>
    public GameObject Content => This_Ga ??= GameObject.Find("Ga") ?? GameObject;

    protected override void Awake() => This_Ga ??= GameObject.Find("Ga");

    // The language the fixed labels were last written in; a pooled panel opened again after a change of
    // language rewrites them before it shows.
    private int _labelsLanguage = -1;

    private void WriteLabelsInTheLanguage()
    {
        var now = Tables.LanguageC.CurrentLanguage;
        if (_labelsLanguage != -1 && _labelsLanguage != now)
            foreach (var label in GameObject.GetComponentsInChildren<FortuneMerge.Game.UI.LocalizedText>(includeInactive: true)) label.Refresh();
        _labelsLanguage = now;
    }

    /// <summary>Opens with a style; FormMenu grows out of trans (without one it pops like SimpleScale).</summary>
    public void OpenPanel(PanelOpenType Opentype, GameObject? trans = null, Action? EndAction = null)
    {
        WriteLabelsInTheLanguage();
        mType = Opentype;
        if (mType == PanelOpenType.FormMenu && trans == null) mType = PanelOpenType.SimpleScale;
        // Reduced motion: a panel pops up in place instead of flying out of the button that opened it.
        if (mType == PanelOpenType.FormMenu && DisplaySettings.Of(Host).ReducedMotion) mType = PanelOpenType.SimpleScale;
        if (trans != null) TargetTrans = trans;
        IsClosing = false;

        var content = Content;
        content.KillTweens();
        switch (mType)
        {
            case PanelOpenType.SimpleScale:
                content.Alpha = 1f;
                content.LocalScale = new Vector3(Tiny);
                content.ScaleTo(1f, FastSimpleTimer, DefaultEase).SetUnscaledTime().OnComplete(() => EndAction?.Invoke());
                break;
            case PanelOpenType.FormMenu:
                This_Ga_Group ??= content.GetOrAddComponent<UIGroup>();
                content.LocalScale = new Vector3(Tiny);
                UiSpace.PlaceAt(content, UiSpace.ScreenPoint(TargetTrans!));
                content.Alpha = 0f;
                content.ScaleTo(1f, ShowTimer, Ease.InOutQuart).SetUnscaledTime();
                MoveLocal(content, Vector2.Zero, ShowTimer, p => InOutBack(p, FormMenuOvershoot)).OnComplete(() => EndAction?.Invoke());
                content.FadeTo(1f, ShowTimer, Ease.InOutQuart).SetUnscaledTime();
                break;
            default:
                // A pooled panel may come back from an animated close: show its content whole.
                content.LocalScale = Vector3.One;
                content.Alpha = 1f;
                content.LocalPosition2 = Vector2.Zero;
                EndAction?.Invoke();
                break;
        }

        if (!_pausing)
        {
            _pausing = true;
            if (PanelPauses.Of(Host) is { } data) data.UiStopBattleCount++;
        }
    }

    /// <summary>Closes with the style of the opening.</summary>
    public void ClosePanel() => ClosePanel(mType);

    /// <summary>Closes with a given style; play resumes at once, the removal follows the animation.</summary>
    public void ClosePanel(PanelOpenType type)
    {
        if (IsClosing) return;
        IsClosing = true;
        ReleasePause();

        var content = Content;
        content.KillTweens();
        if (type == PanelOpenType.FormMenu && TargetTrans is not { IsDestroyed: false, ActiveInHierarchy: true }) type = PanelOpenType.SimpleScale;
        switch (type)
        {
            case PanelOpenType.NoAction:
                RemoveSelf();
                break;
            case PanelOpenType.SimpleScale:
                content.ScaleTo(Tiny, BackTimer, DefaultEase).SetUnscaledTime().OnComplete(RemoveSelf);
                break;
            case PanelOpenType.FormMenu:
                content.ScaleTo(Tiny, BackTimer, Ease.OutCirc).SetUnscaledTime();
                content.FadeTo(0f, BackTimer, Ease.OutCirc).SetUnscaledTime();
                var target = UiSpace.LocalFor(content, UiSpace.ScreenPoint(TargetTrans!));
                MoveLocal(content, target, BackTimer, p => Easing.Evaluate(DefaultEase, p)).OnComplete(() =>
                {
                    RemoveSelf();
                    content.LocalPosition2 = Vector2.Zero;
                });
                break;
        }
    }

    private void RemoveSelf()
    {
        if (UIManager.Of(Host) is { } ui) ui.RemoveUI(GameObject);
        else Host.Logger<pkUISimpleTweenAction>().Error("RemoveUI error: " + GameObject.Name);
    }

    private void ReleasePause()
    {
        if (!_pausing) return;
        _pausing = false;
        if (PanelPauses.Of(Host) is { } data) data.UiStopBattleCount--;
    }

    /// <summary>Moves the content's local position along a custom curve (the engine's Back has a fixed overshoot).</summary>
    private static Tween MoveLocal(GameObject content, Vector2 to, float duration, Func<float, float> curve)
    {
        var from = content.LocalPosition2;
        var progress = 0f;
        return content.Host.Tweens()
            .To(() => progress, p =>
            {
                progress = p;
                content.LocalPosition2 = Vector2.Lerp(from, to, curve(p));
            }, 1f, duration)
            .SetTarget(content)
            .SetUnscaledTime();
    }

    /// <summary>In-out back with a chosen overshoot.</summary>
    public static float InOutBack(float t, float overshoot)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var s = overshoot * 1.525f;
        t *= 2f;
        if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
        t -= 2f;
        return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
    }

    /// <summary>Panels taken away without closing (with their parent) must not leave play paused.</summary>
    public sealed override void Removed()
    {
        // Back in the pool whole, whatever state an interrupted animation left it in.
        var content = Content;
        content.KillTweens();
        content.LocalScale = Vector3.One;
        content.Alpha = 1f;
        content.LocalPosition2 = Vector2.Zero;
        ReleasePause();
        IsClosing = false;
        OnRemoved();
    }

    /// <summary>Called when the panel is removed; panels clean up here.</summary>
    protected virtual void OnRemoved() { }

    protected override void OnDestroy() => ReleasePause();
}
