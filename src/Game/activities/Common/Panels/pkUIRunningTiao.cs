/*
 * Builds a small strip of two arrow images and swaps their light and dark sprites on a repeating
 * real-time timer. The timer lives only while the component is enabled: enabling paints the
 * starting look and starts it, disabling cancels it. One flag decides both sprites, so the two
 * arrows cannot show the same one.
 */
namespace FortuneMerge.Game.Activities.Common.Panels;

/// <summary>Two arrows blinking in turn (light and dark, swapping every <see cref="Timer"/> seconds) to draw the eye.</summary>
public sealed class pkUIRunningTiao : Component
{
    public const float Timer = 0.3f;

    public UIImage Tiao_1 = null!;
    public UIImage Tiao_2 = null!;

    private TimerHandle? _blink;
    private bool _firstLit = true;

    /// <summary>Two arrow images side by side under parent, blinking.</summary>
    public static pkUIRunningTiao Build(GameObject parent, System.Numerics.Vector2 arrowSize, float gap)
    {
        var node = parent.Host.CreateObject("RunningTiao", parent);
        // The width leaves the gap between the arrows, which sit at the two ends: 40-wide arrows
        // with a gap of 10 give 90.
        node.AddComponent<UIRect>().SetAnchored(Anchor.Center, new System.Numerics.Vector2(arrowSize.X * 2 + gap, arrowSize.Y));
        var strip = node.AddComponent<pkUIRunningTiao>();
        strip.Tiao_1 = Arrow(node, "Tiao_1", arrowSize, Anchor.Left);
        strip.Tiao_2 = Arrow(node, "Tiao_2", arrowSize, Anchor.Right);
        return strip;
    }

    private static UIImage Arrow(GameObject node, string name, System.Numerics.Vector2 size, System.Numerics.Vector2 anchor)
    {
        var image = node.Host.CreateObject(name, node).AddComponent<UIImage>();
        image.Rect.SetAnchored(anchor, size, default, anchor);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    protected override void OnEnable()
    {
        _firstLit = true;
        Paint();
        // Cancels a timer still held, because two running at once would both flip the flag and
        // break the rhythm.
        _blink?.Cancel();
        _blink = Host.Scheduler.Every(Timer, () =>
        {
            _firstLit = !_firstLit;
            Paint();
        }, Timer, realTime: true);
    }

    protected override void OnDisable()
    {
        _blink?.Cancel();
        _blink = null;
    }

    /// <summary>Arrow 1 is lit while arrow 2 is dark, and the other way round.</summary>
    public bool FirstLit => _firstLit;

    private void Paint()
    {
        Tiao_1.SpriteName = _firstLit ? SpriteNames.Common.ArrowLight : SpriteNames.Common.ArrowDark;
        Tiao_2.SpriteName = _firstLit ? SpriteNames.Common.ArrowDark : SpriteNames.Common.ArrowLight;
    }
}
