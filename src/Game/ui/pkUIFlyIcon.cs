using System.Numerics;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.UI;

/// <summary>
/// A coin or star that flies straight from where it was earned to its counter, which pulses when it lands;
/// then it goes back to the pool. It is a cell of the panel that flies it.
/// </summary>
public sealed class pkUIFlyIcon : UIBase, IUiTemplate
{
    public const float ReflashTime = 1f;
    public const float CoinFlyTime = 1f;
    public const float FlyTimeOffSet = 0.5f;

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
        var ui = UIManager.Of(owner.Host);
        if (ui == null) return;
        var panel = owner.GetComponentInParent<UiObject>()?.GameObject;
        ui.AddUI(TemplateName, owner, panel, UiType.Cell, (go, _) =>
        {
            var icon = go.GetComponent<pkUIFlyIcon>()!;
            icon.SimpleToShow(type, new Vector3(UiSpace.LocalFor(go, fromScreen), 0), target, hasEase);
        }, []);
    }

    /// <summary>Seconds a bought entity's picture takes from the shop to its cell.</summary>
    public const float PictureFlyTime = 0.6f;

    /// <summary>
    /// Flies a copy of picture (an image on screen) inside owner to a screen point, growing or shrinking to
    /// endHeight screen pixels on the way: a bought entity going to its cell.
    /// </summary>
    public static void FlyPicture(GameObject owner, UIImage picture, Vector2 toScreen, float endHeight)
    {
        var ui = UIManager.Of(owner.Host);
        if (ui == null || picture.SpriteName == null) return;
        var panel = owner.GetComponentInParent<UiObject>()?.GameObject;
        var sprite = picture.SpriteName;
        var size = picture.Rect.Size;
        var from = picture.Rect.ScreenCenter;
        var startHeight = picture.Rect.ScreenRect.Height;
        ui.AddUI(TemplateName, owner, panel, UiType.Cell, (go, _) =>
            go.GetComponent<pkUIFlyIcon>()!.ShowPicture(sprite, size, from, toScreen, startHeight > 0 ? endHeight / startHeight : 1f), []);
    }

    private void ShowPicture(string sprite, Vector2 size, Vector2 fromScreen, Vector2 toScreen, float endScale)
    {
        var go = GameObject;
        go.KillTweens();
        mShowIcon.SpriteName = sprite;
        mShowIcon.Color = Engine.Rendering.Color.White;
        mShowIcon.OutlineWidth = 0f;
        mShowIcon.Rect.Size = size;
        _flyTime = PictureFlyTime;
        _landOn = null;
        go.LocalScale = Vector3.One;
        go.LocalPosition = new Vector3(UiSpace.LocalFor(go, fromScreen), 0);
        if (FadeInstead(UiSpace.LocalFor(go, toScreen), endScale)) return;
        go.ScaleTo(endScale, _flyTime, Ease.InOutCubic);
        go.MoveTo(UiSpace.LocalFor(go, toScreen), _flyTime, Ease.InOutCubic).OnComplete(Land);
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
        go.LocalScale = Vector3.One;
        var to = UiSpace.LocalFor(go, targetScreen);
        if (FadeInstead(to, 1f)) return;
        var ease = hasEase ? Ease.OutCubic : pkUISimpleTweenAction.DefaultEase;
        if (hasEase)
        {
            go.LocalScale = new Vector3(0.5f);
            go.ScaleTo(1f, _flyTime, Ease.OutCubic);
        }

        go.MoveTo(to, _flyTime, ease).OnComplete(Land);
    }

    /// <summary>
    /// With reduced motion the icon does not travel: it shows where it would land and fades out there, then lands
    /// as a flight does. False when motion is full.
    /// </summary>
    private bool FadeInstead(Vector2 to, float scale)
    {
        if (!DisplaySettings.Of(Host).ReducedMotion) return false;
        var go = GameObject;
        _flyTime = DisplaySettings.FadeSeconds;
        go.LocalPosition = new Vector3(to, 0);
        go.LocalScale = new Vector3(scale);
        go.Alpha = 1f;
        go.FadeTo(0f, _flyTime, Ease.InQuad).OnComplete(Land);
        return true;
    }

    private void ShowSprite(ShowType type)
    {
        var name = type == ShowType.Star ? SpriteNames.Star : SpriteNames.Coin;
        var sprite = Host.Sprites.LoadAtlas("SpriteAtlas/" + SpriteAtlasNames.Common) != null
            ? PoolManager.Of(Host).GetSprite(SpriteAtlasNames.Common, name)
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
        // A pooled icon comes back for its next flight seen.
        GameObject.Alpha = 1f;
        var target = _landOn;
        _landOn = null;
        if (target is { IsDestroyed: false })
        {
            var counter = target.GetComponentInParent<UiCoinCounter>();
            if (counter != null) counter.Pulse();
            else UiCoinCounter.PulseObject(target);
        }
        UIManager.Of(Host)?.RemoveUI(GameObject);
    }

    public override void Removed()
    {
        GameObject.KillTweens();
        _landOn = null;
    }
}
