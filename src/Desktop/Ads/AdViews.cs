using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Desktop.Ads;

/// <summary>The painted scene of a made-up advert: a sky, a sun, hills, the product and its line.</summary>
internal static class AdScene
{
    public static bool English => LanguageC.CurrentLanguage == GameLanguage.English;

    public static string Brand(AdCreative c) => English ? c.BrandEnglish : c.Brand;
    public static string Tagline(AdCreative c) => English ? c.TaglineEnglish : c.Tagline;

    /// <summary>Paints the scene into parent, which spans size.</summary>
    public static void Paint(GameObject parent, AdCreative c, Vector2 size)
    {
        // The sky as bands from the top colour to the bottom one.
        const int bands = 12;
        // At a height of 1280 a band is about 107 high.
        var band = size.Y / bands;
        for (var i = 0; i < bands; i++)
        {
            // Dividing by bands - 1 lets the last band, i = 11, reach the bottom colour exactly.
            var sky = parent.AddImage("Sky" + i, color: Color.Lerp(c.Top, c.Bottom, i / (float)(bands - 1)));
            // One unit taller than its share, so that rounding leaves no gap between neighbouring
            // bands.
            sky.Rect.SetAnchored(Anchor.Top, new Vector2(size.X, band + 1), new Vector2(0, i * band));
            // The painted images take no pointer input, here and below; otherwise they could catch
            // presses meant for the button that carries the scene's click.
            sky.RaycastTarget = false;
        }
        var sunSize = size.X * 0.36f;
        // The glow is 1.6 suns wide and its radius is 0.8, half of that, which makes it a circle.
        var glow = parent.AddImage("SunGlow", color: Color.White.WithAlpha(0.18f), cornerRadius: sunSize * 0.8f);
        glow.Rect.SetAnchored(Anchor.Top, new Vector2(sunSize * 1.6f), new Vector2(size.X * 0.22f, size.Y * 0.12f));
        glow.RaycastTarget = false;
        var sun = parent.AddImage("Sun", color: Color.Lerp(c.Accent, Color.White, 0.45f), cornerRadius: sunSize / 2f);
        // The sun starts 0.3 of its size below the glow's top, (1.6 - 1) / 2, so the two circles
        // share a centre.
        sun.Rect.SetAnchored(Anchor.Top, new Vector2(sunSize), new Vector2(size.X * 0.22f, size.Y * 0.12f + sunSize * 0.3f));
        sun.RaycastTarget = false;

        var hillFar = parent.AddImage("HillFar", color: c.Bottom.Darken(0.35f), cornerRadius: size.X * 0.6f);
        // Offsets grow downwards, so the hill hangs 0.22 of the height below the scene and shows
        // its top 0.28. The near hill shows 0.15 and is added later to lie in front. Both are
        // wider than the scene, so a small picture needs a mask around it.
        hillFar.Rect.SetAnchored(Anchor.Bottom, new Vector2(size.X * 1.6f, size.Y * 0.5f), new Vector2(size.X * 0.3f, size.Y * 0.22f));
        hillFar.RaycastTarget = false;
        var hillNear = parent.AddImage("HillNear", color: c.Bottom.Darken(0.55f), cornerRadius: size.X * 0.7f);
        hillNear.Rect.SetAnchored(Anchor.Bottom, new Vector2(size.X * 1.8f, size.Y * 0.45f), new Vector2(-size.X * 0.35f, size.Y * 0.3f));
        hillNear.RaycastTarget = false;

        // The product: a rounded bottle with a cap and a label.
        var bottle = parent.AddImage("Product", color: c.Accent, cornerRadius: size.X * 0.08f);
        bottle.OutlineColor = c.Accent.Darken(0.4f);
        bottle.OutlineWidth = 6f;
        bottle.Rect.SetAnchored(Anchor.Center, new Vector2(size.X * 0.3f, size.Y * 0.28f), new Vector2(0, -size.Y * 0.04f));
        bottle.RaycastTarget = false;
        var cap = bottle.GameObject.AddImage("Cap", color: c.Accent.Darken(0.45f), cornerRadius: 14f);
        // A child of the bottle, raised by 0.04 of the scene's height while being 0.05 high: the
        // remaining 0.01 overlaps the bottle and leaves no gap.
        cap.Rect.SetAnchored(Anchor.Top, new Vector2(size.X * 0.14f, size.Y * 0.05f), new Vector2(0, -size.Y * 0.04f));
        cap.RaycastTarget = false;
        var label = bottle.GameObject.AddImage("Label", color: Color.White.WithAlpha(0.92f), cornerRadius: 10f);
        label.Rect.SetAnchored(Anchor.Center, new Vector2(size.X * 0.26f, size.Y * 0.09f));
        label.RaycastTarget = false;
        var mark = label.GameObject.AddText("Mark", Brand(c), 30, c.Accent.Darken(0.5f));
        mark.ShrinkToFit = true;
        mark.Wrap = false;

        var brand = parent.AddText("Brand", Brand(c), 72, Color.White);
        brand.Rect.SetAnchored(Anchor.Top, new Vector2(size.X - 80, 110), new Vector2(0, size.Y * 0.64f));
        brand.OutlineWidth = 4f;
        brand.OutlineColor = c.Top.Darken(0.5f);
        brand.ShrinkToFit = true;
        var line = parent.AddText("Tagline", Tagline(c), 36, Color.White);
        // Starts 110 below the top of the brand, which is the brand's own height, so the two must
        // change together.
        line.Rect.SetAnchored(Anchor.Top, new Vector2(size.X - 100, 60), new Vector2(0, size.Y * 0.64f + 110));
        line.OutlineWidth = 2f;
        line.OutlineColor = c.Top.Darken(0.5f);
        line.ShrinkToFit = true;
    }

    /// <summary>
    /// Returns the tag without a position; the caller has to place it.
    /// </summary>
    public static UIImage Tag(GameObject parent)
    {
        var tag = parent.AddImage("AdTag", color: Color.Black.WithAlpha(0.45f), cornerRadius: 10f);
        var text = tag.GameObject.AddText("Text", StrUtil.GetText("AD_TAG"), 22, Color.White);
        text.Rect.Stretch();
        return tag;
    }
}

/// <summary>
/// A rewarded video or an interstitial over the whole window. The rewarded one counts down its length and
/// reports played-to-end when the count reaches 0; its close button is there from the start, and closing
/// earlier pays nothing. The interstitial's close button (a skip) comes after its skip time.
/// </summary>
public sealed class FullScreenAdView : Component
{
    public const string ObjectName = "DesktopAdvert";
    public const string CloseButtonName = "AdClose";
    public const string CountdownName = "AdCountdown";
    public const string ClickAreaName = "AdClickArea";

    /// <summary>Above every panel, the wait spinner and the WeChat sheet.</summary>
    public const int SortingOrder = 6000;

    private IAdShowListener _listener = null!;
    private UIText _countdown = null!;
    private GameObject _close = null!;
    private UIText _closeLabel = null!;
    /// <summary>
    /// Set once by Close; it stops the clock and makes a second Close do nothing.
    /// </summary>
    private bool _closed;

    public bool Rewarded { get; private set; }
    public float Length { get; private set; }
    /// <summary>
    /// Seconds before an interstitial may be closed. CanClose ignores it for a rewarded advert.
    /// </summary>
    public float SkipAfter { get; private set; }
    public float Elapsed { get; private set; }
    /// <summary>
    /// Goes from false to true once and never back, which keeps the listener from being told twice.
    /// </summary>
    public bool PlayedToEnd { get; private set; }
    public AdCreative Creative { get; private set; } = null!;

    /// <summary>The close button can be pressed now.</summary>
    public bool CanClose => Rewarded || Elapsed >= SkipAfter;

    public static FullScreenAdView Open(Host host, AdCreative creative, bool rewarded, float length, float skipAfter, IAdShowListener listener)
    {
        host.Find(ObjectName)?.Destroy();
        var canvas = Canvas.CreateRoot(host, ObjectName, CanvasScaleMode.MatchWidth, sortingOrder: SortingOrder);
        var root = canvas.GameObject;
        // Takes every touch: nothing of the game can be reached while the advert plays.
        root.AddComponent<UIBlocker>().Color = Color.Black;
        var size = host.ScreenSize;
        var scene = root.AddUIChild("Scene").GameObject;
        AdScene.Paint(scene, creative, new Vector2(720, 1280));
        var click = scene.AddButton(ClickAreaName, color: Color.Transparent, onClick: () => listener.OnClicked());
        click.Rect.SetAnchored(Anchor.Center, new Vector2(400, 500), new Vector2(0, 80));

        var tag = AdScene.Tag(root);
        tag.Rect.SetAnchored(Anchor.TopLeft, new Vector2(80, 40), new Vector2(28, 40));

        var pill = root.AddImage("CountdownPill", color: Color.Black.WithAlpha(0.5f), cornerRadius: 26f);
        pill.Rect.SetAnchored(Anchor.TopRight, new Vector2(330, 56), new Vector2(-120, 32));
        var countdown = pill.GameObject.AddText(CountdownName, "", 26, Color.White);
        countdown.Rect.Stretch(12, 0, 12, 0);
        countdown.ShrinkToFit = true;

        // Created before the close button because the button's handler calls into it.
        var view = root.AddComponent<FullScreenAdView>();
        var close = root.AddButton(CloseButtonName, color: Color.Black.WithAlpha(0.55f), onClick: () => view.Close());
        close.Rect.SetAnchored(Anchor.TopRight, new Vector2(76, 76), new Vector2(-28, 22));
        // Half of the button's 76, which makes it round.
        close.GameObject.GetComponent<UIImage>()!.CornerRadius = 38f;
        var closeLabel = close.GameObject.AddText("Label", "×", 44, Color.White);
        closeLabel.Rect.Stretch(0, 0, 0, 6);

        view._listener = listener;
        view._countdown = countdown;
        view._close = close.GameObject;
        view._closeLabel = closeLabel;
        view.Rewarded = rewarded;
        view.Length = length;
        view.SkipAfter = skipAfter;
        view.Creative = creative;
        // Needs the listener, the widgets and the lengths set above. It fills in the first texts
        // and hides the close button of an interstitial that cannot be skipped yet.
        view.Refresh();
        listener.OnShown();
        return view;
    }

    protected override void Update()
    {
        if (_closed) return;
        // Unscaled time, so the advert keeps its real length when the game's clock is slowed or
        // paused.
        Elapsed += Host.Time.UnscaledDeltaTime;
        Refresh();
    }

    /// <summary>Runs the count-down to its end at once (the script verb "ad watch").</summary>
    public void FinishCountdown()
    {
        // Max keeps the time from running backwards when the advert is already past its end. The
        // view stays open; Close is still needed.
        Elapsed = MathF.Max(Elapsed, Length);
        Refresh();
    }

    /// <summary>Lets the time pass until the interstitial may be skipped.</summary>
    public void ReachSkip()
    {
        // When the skip time equals the length, this also plays the advert to its end.
        Elapsed = MathF.Max(Elapsed, SkipAfter);
        Refresh();
    }

    private void Refresh()
    {
        // Rounded up, so 14.2 seconds left show as 15 and 0 appears only when the time is over.
        var left = (int)MathF.Ceiling(MathF.Max(0f, Length - Elapsed));
        if (!PlayedToEnd && Elapsed >= Length)
        {
            // Set before the notice, so a listener that leads back into Refresh does not get it
            // again.
            PlayedToEnd = true;
            _listener.OnPlayedToEnd();
        }
        _countdown.Text = Rewarded
            ? (PlayedToEnd ? StrUtil.GetText("AD_REWARD_READY") : string.Format(CultureInfo.InvariantCulture, StrUtil.GetText("AD_REWARD_IN"), left))
            : (PlayedToEnd ? "" : left.ToString(CultureInfo.InvariantCulture) + "s");
        // The parent is the dark pill. It disappears with the text, which happens when an
        // interstitial has run to its end.
        _countdown.GameObject.Parent!.SetActive(_countdown.Text.Length > 0);
        _close.SetActive(CanClose);
        // An interstitial reads as a skip until its end and as a plain cross afterwards; the word
        // gets a smaller font than the cross to fit the same round button.
        _closeLabel.Text = !Rewarded && !PlayedToEnd ? StrUtil.GetText("AD_SKIP") : "×";
        _closeLabel.FontSize = _closeLabel.Text == "×" ? 44 : 24;
    }

    /// <summary>The close (or skip) button: off the screen, then the notices.</summary>
    public void Close()
    {
        // Checked here as well as by hiding the button, since code can call Close directly.
        if (_closed || !CanClose) return;
        _closed = true;
        // OnSkipped goes out while the view still exists, OnClosed after its destruction. A
        // rewarded advert closed early sends only OnClosed, so the missing OnPlayedToEnd is what
        // tells the listener that no reward is due.
        if (!Rewarded && !PlayedToEnd) _listener.OnSkipped();
        GameObject.Destroy();
        _listener.OnClosed();
    }
}

/// <summary>
/// The feed card over the panel that asked for it, with a dismiss button. It never covers a control of what
/// lies under it (a button of the panel or of the screen beneath): it stands at the bottom of the screen when
/// that is free, else at the first free place from the top, and moves when a control comes under it (a panel
/// still opening). A tap in its first moments is taken for one meant for what was there before, not the advert.
/// </summary>
public sealed class FeedCardView : Component
{
    public const string ObjectName = "DesktopAdFeed";
    public const string DismissButtonName = "AdFeedDismiss";
    public const string CardName = "AdFeedCard";

    /// <summary>Above the pop-ups, below the wait spinner.</summary>
    public const int SortingOrder = 950;

    public static readonly Vector2 CardSize = new(580, 176);
    private const float Margin = 12f;
    private const float Step = 8f;

    /// <summary>Seconds after the card shows (or moves) in which a tap on it does not open the advert.</summary>
    public const float TapGraceSeconds = 0.4f;

    private UIRect _card = null!;
    private double _placedAt;
    private float _sinceCheck;

    public static GameObject Open(Host host, AdCreative creative, IAdShowListener listener)
    {
        host.Find(ObjectName)?.Destroy();
        var canvas = Canvas.CreateRoot(host, ObjectName, CanvasScaleMode.MatchWidth, sortingOrder: SortingOrder);
        var root = canvas.GameObject;
        var view = root.AddComponent<FeedCardView>();
        var card = root.AddButton(CardName, color: Color.White, onClick: () =>
        {
            if (view.Host.Time.Time - view._placedAt >= TapGraceSeconds) listener.OnClicked();
        });
        view._card = card.Rect;
        card.Rect.SetAnchored(Anchor.TopLeft, CardSize, Vector2.Zero);
        var face = card.GameObject.GetComponent<UIImage>()!;
        face.CornerRadius = 22f;
        face.OutlineColor = creative.Accent.Darken(0.3f);
        face.OutlineWidth = 4f;
        var picture = card.GameObject.AddUIChild("Picture");
        picture.SetAnchored(Anchor.Left, new Vector2(220, 148), new Vector2(14, 0));
        picture.GameObject.AddComponent<UIMask>();
        AdScene.Paint(picture.GameObject, creative, new Vector2(220, 148));
        foreach (var t in picture.GameObject.GetComponentsInChildren<UIText>(includeInactive: true)) t.GameObject.SetActive(false);

        var brand = card.GameObject.AddText("Brand", AdScene.Brand(creative), 32, creative.Top.Darken(0.3f));
        brand.Rect.SetAnchored(Anchor.TopLeft, new Vector2(270, 52), new Vector2(250, 22));
        brand.Align = TextAlign.Left;
        brand.ShrinkToFit = true;
        var line = card.GameObject.AddText("Tagline", AdScene.Tagline(creative), 22, Color.Hex("#555555"));
        line.Rect.SetAnchored(Anchor.TopLeft, new Vector2(300, 64), new Vector2(250, 78));
        line.Align = TextAlign.Left;
        var tag = AdScene.Tag(card.GameObject);
        tag.Rect.SetAnchored(Anchor.BottomRight, new Vector2(72, 34), new Vector2(-14, -12));

        var dismiss = card.GameObject.AddButton(DismissButtonName, color: Color.Hex("#dddddd"), onClick: () =>
        {
            root.Destroy();
            listener.OnDismissed("不感兴趣");
        });
        dismiss.Rect.SetAnchored(Anchor.TopRight, new Vector2(44, 44), new Vector2(-10, 10));
        dismiss.GameObject.GetComponent<UIImage>()!.CornerRadius = 22f;
        dismiss.GameObject.AddText("Label", "×", 30, Color.Hex("#666666")).Rect.Stretch(0, 0, 0, 4);

        view.Place();
        listener.OnShown();
        return root;
    }

    // A control coming under the card (a panel opening, a button appearing) moves it; checked a few times a second.
    protected override void Update()
    {
        _sinceCheck += Host.Time.UnscaledDeltaTime;
        if (_sinceCheck < 0.1f) return;
        _sinceCheck = 0f;
        var at = _card.ScreenRect;
        if (Controls().Any(c => Overlaps(c, at))) Place();
    }

    /// <summary>Puts the card at the first place that covers no control: the bottom, else from the top down.</summary>
    public void Place()
    {
        var controls = Controls().ToList();
        var at = Candidates().FirstOrDefault(r => !controls.Any(c => Overlaps(c, r)), Bottom);
        if (at == Bottom && controls.Any(c => Overlaps(c, at)))
            Log.Warning("广告卡片找不到不挡按钮的位置, 仍放在下面");
        _card.SetAnchored(Anchor.TopLeft, CardSize, at.Position);
        _placedAt = Host.Time.Time;
    }

    private static RectF Bottom => new((Canvas.DesignResolution.X - CardSize.X) / 2f, Canvas.DesignResolution.Y - Margin - CardSize.Y, CardSize.X, CardSize.Y);

    private static IEnumerable<RectF> Candidates()
    {
        yield return Bottom;
        var screen = Canvas.DesignResolution;
        var centre = (screen.X - CardSize.X) / 2f;
        for (var y = Margin; y <= screen.Y - Margin - CardSize.Y; y += Step)
        {
            yield return new RectF(centre, y, CardSize.X, CardSize.Y);
            for (var x = Margin; x <= screen.X - Margin - CardSize.X; x += Step)
                yield return new RectF(x, y, CardSize.X, CardSize.Y);
        }
    }

    private static bool Overlaps(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    /// <summary>
    /// The screen rectangles of every control on show beneath the card: buttons, toggles and fields that can be
    /// pressed. A full-screen catcher (a tap-outside-to-close layer) is no control one could hit by mistake.
    /// </summary>
    private IEnumerable<RectF> Controls()
    {
        var screen = Canvas.DesignResolution;
        foreach (var o in Host.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.IsChildOf(GameObject) || o == GameObject) continue;
            if (o.GetComponent<IPointerClickHandler>() is not Component { IsActiveAndEnabled: true } handler) continue;
            if (handler is UIButton { IsInteractable: false }) continue;
            if (o.GetComponent<UIRect>() is not { } rect) continue;
            var r = rect.ScreenRect;
            if (r.Width <= 1 || r.Height <= 1 || r.Width * r.Height > screen.X * screen.Y / 2) continue;
            yield return r;
        }
    }
}
