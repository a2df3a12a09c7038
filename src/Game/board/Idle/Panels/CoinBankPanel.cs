/*
 * Shows the coin bank as numbers and a bar, and empties it after a watched rewarded video.
 * BuildTemplate assembles the popup and wires its button; Open adds it through the UI manager and
 * calls Init, which reads the save and fills in texts and bar. A press runs BtnClickVideo, whose
 * callback leads to TakeOut: burst, bank emptied, panel closed, FlyCoins scheduled on the host.
 * CoinBurstEffect builds the burst that TakeOut requests from the pool by the shared EffectName.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Board.Idle.Panels;

/// <summary>
/// The coin bank: what it holds against what it can hold, and a rewarded video that empties it into the
/// coins, with the coin burst and coins flying in.
/// </summary>
public sealed class CoinBankPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string EffectName = "pk_jinbi_jiangli";
    /// <summary>
    /// Seconds from the take-out to the coin flight. It is below the burst's shortest particle life
    /// of 0.9, so a burst delivered at once is still visible when the flight starts.
    /// </summary>
    public const float FlyDelay = 0.8f;
    public static readonly Vector2 CardSize = new(600, 600);

    public static string TemplateName => "pkUICoinBankPanel";

    public UIText mTitle = null!, mNumberText = null!, mButtonText = null!;
    public ScreenFill mFill = null!;
    public GameObject mVideoButton = null!;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "COIN_BANK_TITLE", CardSize);
        var panel = root.AddComponent<CoinBankPanel>();
        var body = parts.Body;
        UiKit.Icon(body, SpriteNames.IconPiggyBank, new Vector2(170, 170), "Icon").Rect
            .SetAnchored(Anchor.Top, new Vector2(170, 170), Vector2.Zero, Anchor.Top);
        var number = UiKit.Outline(UiKit.Text(body, "", Theme.FontButton, Theme.NumberGold, "Txt_Number"));
        // Rows are placed by distance from the top of the body: the icon ends at 170, the number
        // spans 184 to 240 and the bar starts at 252, so a taller row means moving those below it.
        number.Rect.SetAnchored(Anchor.Top, new Vector2(520, 56), new Vector2(0, 184), Anchor.Top);
        number.Wrap = false;
        var track = UiKit.Box(body, "Progress", Color.Black.WithAlpha(0.25f), 14f, Theme.GoldRim, 2f);
        track.Rect.SetAnchored(Anchor.Top, Theme.ProgressSize, new Vector2(0, 252), Anchor.Top);
        track.RaycastTarget = false;
        var fill = UiKit.Box(track.GameObject, "Fill", Theme.Gold, 14f);
        fill.RaycastTarget = false;
        var video = UiKit.Button(body, "RV_DOUBLE_BTN", UiButtonStyle.Primary, Theme.ButtonSize, panel.BtnClickVideo, "Btn_Video");
        video.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, Theme.ButtonSize, new Vector2(0, -8), Anchor.Bottom);
        UiKit.Icon(video.GameObject, SpriteNames.IconVideo, new Vector2(52, 52), "Video").Rect
            .SetAnchored(Anchor.Left, new Vector2(52, 52), new Vector2(22, -4));
        panel.mTitle = parts.Title;
        panel.mNumberText = number;
        panel.mFill = new ScreenFill(fill.Rect);
        panel.mVideoButton = video.GameObject;
        // Relies on the kit naming the button's caption child Label; without such a child the
        // build fails here.
        panel.mButtonText = video.GameObject.Find("Label")!.GetComponent<UIText>()!;
        return root;
    }

    /// <summary>The coin bank button's press.</summary>
    public static void Open(GameObject from) =>
        UIManager.Of(from.Host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, (go, _) => go.GetComponent<CoinBankPanel>()?.Init(from), []);

    public void Init(GameObject from)
    {
        var bank = SaveManager.Of(Host)?.mCoinBankData;
        var held = bank?.currentCoinNumber ?? BigInteger.Zero;
        var capacity = CoinBankCapacity.Current(Host);
        mTitle.Text = StrUtil.GetText("COIN_BANK_TITLE");
        mNumberText.Text = string.Format(CultureInfo.InvariantCulture, StrUtil.GetText("COIN_BANK_HELD"),
            MechaTool.GetCurrencyStringBigInteger(Host, held), MechaTool.GetCurrencyStringBigInteger(Host, capacity));
        // A capacity of zero gives an empty bar instead of a division by zero. Holding 250 of 1000
        // gives 0.25; 1500 of 1000 is cut to 1.
        mFill.Set(capacity > 0 ? (float)Math.Min(1.0, (double)held / (double)capacity) : 0f);
        mButtonText.Text = StrUtil.GetText("RV_DOUBLE_BTN");
        OpenPanel(PanelOpenType.FormMenu, from);
    }

    /// <summary>The video empties the bank into the coins; without network, or without a watched video, nothing happens.</summary>
    public void BtnClickVideo()
    {
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
            return;
        }
        // Sent before the video is shown, so it counts presses made with a connection, including
        // those whose video is not watched.
        GameDotting.Of(Host)?.SetAfDotting(EAfDottingType.rv_conbank, null);
        IdleVideo.Show(Host, IdleVideo.Source.CoinBank, watched =>
        {
            // The answer arrives through a callback, and the panel may have been destroyed by
            // then; the bank keeps its coins in that case.
            if (!watched || IsDestroyed) return;
            TakeOut();
        });
    }

    /// <summary>The burst, the bank emptied into the coins, and the coins flying in a moment later.</summary>
    public void TakeOut()
    {
        var canvas = UIManager.Of(Host)?.HeightCanvas;
        // Reduced motion: the coins come in without the burst.
        if (!DisplaySettings.Of(Host).ReducedMotion)
            PoolManager.Of(Host).GetPrefab(EffectName, canvas, EPrefabType.Effect, (fx, _) =>
            {
                fx.LocalPosition = Vector3.Zero;
                fx.LocalScale = Vector3.One;
            });
        // Emptied at once and not when the coins land, so the take-out does not depend on the
        // board screen still being there after the delay.
        SaveManager.Of(Host)?.mCoinBankData.TakeOutAllCoin();
        ClosePanel();
        Host.Scheduler.After(FlyDelay, () => FlyCoins(Host), realTime: true);
    }

    /// <summary>A bar's fill as a share of its track.</summary>
    public sealed class ScreenFill(UIRect fill)
    {
        public float Value { get; private set; }

        public void Set(float share)
        {
            // Value keeps the clamped share, which is what is drawn: 0.25 stretches the bar over a
            // quarter of its track.
            Value = Math.Clamp(share, 0f, 1f);
            fill.SetStretched(Vector2.Zero, new Vector2(Value, 1f));
        }
    }

    /// <summary>A handful of coins flies from the middle of the screen to the coin display.</summary>
    private static void FlyCoins(Host host)
    {
        var screen = pkUIFightPanel.Of(host);
        if (screen == null || screen.IsDestroyed) return;
        var target = screen.MoneyPanel.mCoinIcon.GameObject;
        var centre = screen.GameObject.GetComponent<Engine.UI.UIRect>()!.ScreenCenter;
        for (var i = 0; i < IdleVideo.FlyCount; i++)
        {
            // Spaces the start points evenly on a circle around the centre; a count of 8 would put
            // them 45 degrees apart.
            var angle = i * MathF.Tau / IdleVideo.FlyCount;
            pkUIFlyIcon.Fly(screen.GameObject, ShowType.Coin, centre + IdleVideo.FlySpread * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), target, true);
        }
    }
}

/// <summary>The coin bank's burst: gold coins thrown up from the middle of the screen, once.</summary>
public sealed class CoinBurstEffect : IUiTemplate
{
    public static string TemplateName => CoinBankPanel.EffectName;

    public static EPrefabType TemplateKind => EPrefabType.Effect;

    public static GameObject BuildTemplate(Host host)
    {
        var root = host.CreateObject(TemplateName);
        var fx = host.CreateObject("Coins", root).AddComponent<Engine.Effects.ParticleEmitter>();
        fx.SpriteName = SpriteNames.Coin;
        fx.BurstCount = 30;
        fx.LifetimeMin = 0.9f;
        fx.LifetimeMax = 1.4f;
        fx.SpeedMin = 320f;
        fx.SpeedMax = 680f;
        fx.Direction = -90f;
        fx.Spread = 140f;
        // The pull opposes the launch: a coin thrown straight up at 680 comes to rest after about
        // 0.62 seconds (680 / 1100), so even the shortest life leaves time to fall back.
        fx.Gravity = new Vector2(0, 1100f);
        fx.SpinMin = -240f;
        fx.SpinMax = 240f;
        fx.StartColor = Color.White;
        fx.EndColor = Color.White.WithAlpha(0f);
        fx.StartSize = 56f;
        fx.EndSize = 40f;
        // Matches the real-time delay in TakeOut, so the burst and the flight keep their timing to
        // each other when game time is scaled.
        fx.UseUnscaledTime = true;
        return root;
    }
}
