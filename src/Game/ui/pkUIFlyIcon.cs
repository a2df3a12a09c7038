using System.Numerics;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.UI;

/// <summary>
/// A coin or star that flies on a gentle arc from where it was earned to its counter, which pulses when
/// it lands; then it goes back to the pool. It is a cell of the panel that flies it.
/// </summary>
public sealed class pkUIFlyIcon : UIBase, IUiTemplate
{
    public const float ReflashTime = 1f;
    public const float CoinFlyTime = 1f;
    public const float FlyTimeOffSet = 0.5f;

    /// <summary>How far the path bows out, as a share of its length (and at most <see cref="MaxArc"/>).</summary>
    public const float ArcShare = 0.18f;
    public const float MaxArc = 140f;

    private static readonly Vector2 FallbackSize = new(72, 72);

    public static string TemplateName => "pkUIFlyIcon";

    public UIImage mShowIcon = null!;
    public ShowType mType;

    private float _flyTime = CoinFlyTime;
    private GameObject? _landOn;

    /// <summary>Seconds the current flight takes.</summary>
    public float FlightTime => _flyTime;

    public static GameObject BuildTemplate(Host host)
    {
        var go = host.CreateObject(TemplateName);
        var image = go.AddComponent<UIImage>();
        image.Rect.SetAnchored(Anchor.Center, FallbackSize);
        image.RaycastTarget = false;
        go.AddComponent<pkUIFlyIcon>().mShowIcon = image;
        return go;
    }

    /// <summary>
    /// Opens a fly icon inside owner (a panel or a part of one) and flies it from a screen point to target;
    /// the target's counter pulses on landing.
    /// </summary>
    public static void Fly(GameObject owner, ShowType type, Vector2 fromScreen, GameObject target, bool hasEase = false)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        var panel = owner.GetComponentInParent<UiObject>()?.GameObject;
        ui.AddUI(TemplateName, owner, panel, UiType.Cell, (go, _) =>
        {
            var icon = go.GetComponent<pkUIFlyIcon>()!;
            icon.SimpleToShow(type, new Vector3(UiSpace.LocalFor(go, fromScreen), 0), target, hasEase);
        }, []);
    }

    /// <summary>Flies from the local position Org to the screen position Tar.</summary>
    public void SimpleToShow(ShowType type, Vector3 Org, Vector3 Tar, bool HasEase, bool IsRandomSpeed) =>
        Launch(type, Org, new Vector2(Tar.X, Tar.Y), HasEase, IsRandomSpeed, null);

    /// <summary>Flies from the local position Org to a target object, and pulses its counter on landing.</summary>
    public void SimpleToShow(ShowType type, Vector3 Org, GameObject target, bool HasEase = false, bool IsRandomSpeed = false) =>
        Launch(type, Org, UiSpace.ScreenPoint(target), HasEase, IsRandomSpeed, target);

    private void Launch(ShowType type, Vector3 org, Vector2 targetScreen, bool hasEase, bool randomSpeed, GameObject? landOn)
    {
        mType = type;
        ShowSprite(type);
        GameObject.KillTweens();

        if (randomSpeed) _flyTime = MathF.Max(0.1f, _flyTime + (Random.Shared.NextSingle() * 2f - 1f) * FlyTimeOffSet);
        else _flyTime = CoinFlyTime;
        _landOn = landOn;

        var go = GameObject;
        go.LocalPosition = org;
        var from = new Vector2(org.X, org.Y);
        var to = UiSpace.LocalFor(go, targetScreen);
        var ease = hasEase ? Ease.OutCubic : pkUISimpleTweenAction.DefaultEase;
        if (hasEase)
        {
            go.LocalScale = new Vector3(0.5f);
            go.ScaleTo(1f, _flyTime, Ease.OutCubic);
        }

        var bow = ArcOffset(from, to);
        var progress = 0f;
        Host.Tweens().To(() => progress, p =>
            {
                progress = p;
                var e = Easing.Evaluate(ease, p);
                go.LocalPosition2 = Vector2.Lerp(from, to, e) + bow * MathF.Sin(MathF.PI * e);
            }, 1f, _flyTime)
            .SetTarget(go)
            .OnComplete(Land);
    }

    /// <summary>The sideways bow of the path at its middle: upwards on screen, gentle for short hops.</summary>
    public static Vector2 ArcOffset(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1f) return Vector2.Zero;
        var normal = new Vector2(-d.Y, d.X) / length;
        if (normal.Y > 0 || (normal.Y == 0 && normal.X > 0)) normal = -normal;
        return normal * MathF.Min(length * ArcShare, MaxArc);
    }

    private void ShowSprite(ShowType type)
    {
        var name = type == ShowType.Star ? SpriteNames.Star : SpriteNames.Coin;
        var sprite = Host.Sprites.LoadAtlas("SpriteAtlas/" + SpriteAtlasNames.Common) != null
            ? PoolManager.Instance.GetSprite(SpriteAtlasNames.Common, name)
            : null;
        if (sprite == null)
        {
            UiKit.PaintDisc(mShowIcon, type);
            mShowIcon.Rect.Size = FallbackSize;
            return;
        }
        mShowIcon.SpriteName = sprite.Name;
        mShowIcon.Color = Engine.Rendering.Color.White;
        mShowIcon.OutlineWidth = 0f;
        mShowIcon.SetNativeSize();
    }

    private void Land()
    {
        var target = _landOn;
        _landOn = null;
        if (target is { IsDestroyed: false })
        {
            var counter = target.GetComponentInParent<UiCoinCounter>();
            if (counter != null) counter.Pulse();
            else UiCoinCounter.PulseObject(target);
        }
        UIManager.Instance?.RemoveUI(GameObject);
    }

    public override void Removed()
    {
        GameObject.KillTweens();
        _landOn = null;
    }
}
