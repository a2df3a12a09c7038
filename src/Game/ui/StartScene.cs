/*
 * Builds the start screen in code and switches it between a ready and a loading state. Build is
 * the entry point: it prepares sprites and input, creates the canvas, and lets the Add methods
 * create the children and fill the fields. A press runs OnStartClicked, which enters the loading
 * state and schedules the return after LoadingSeconds. SetLoading changes the button, label,
 * status line and gear together, so it needs AddSpinner and AddButton to have run first.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Game.UI;

/// <summary>
/// The first screen: the night sky of the waiting panel with its spinning gold gear, the title, and a
/// start button. Pressing it shows the loading state for a moment and then offers the button again.
/// </summary>
public sealed class StartScene : Component
{
    public const string RootName = "StartCanvas";
    public const string ButtonName = "StartButton";
    public const string StartText = "开始游戏";
    public const string LoadingText = "加载中…";
    public const string ReadyStatus = "财神已就位，点击开始";
    public const string LoadingStatus = "正在打开金库大门…";

    /// <summary>How long the loading state lasts before the button comes back.</summary>
    public const float LoadingSeconds = 2f;

    /// <summary>
    /// Seconds for one full turn, so a smaller number is faster: 6 gives 60° a second, 1.2 gives
    /// 300°.
    /// </summary>
    private const float GearTurnSeconds = 6f;
    private const float GearTurnSecondsLoading = 1.2f;

    /// <summary>
    /// The parts SetLoading changes, null until AddSpinner and AddButton create them.
    /// </summary>
    private UIImage _buttonImage = null!;
    private UIText _buttonLabel = null!;
    private UIText _status = null!;
    private GameObject _gear = null!;
    /// <summary>
    /// The pending return to the ready state; null until the first click.
    /// </summary>
    private TimerHandle? _backToReady;

    public UIButton Button { get; private set; } = null!;
    /// <summary>
    /// Counts each press, including those made while the loading state is showing.
    /// </summary>
    public int Clicks { get; private set; }
    public bool IsLoading { get; private set; }

    public static StartScene Build(Host host)
    {
        // Returns at once when the background sprite is already registered, so building the screen
        // again on the same host does not register it twice.
        StartSceneSprites.Register(host.Sprites);
        UIEventSystem.Install(host);

        var canvas = Canvas.CreateRoot(host, RootName, CanvasScaleMode.MatchHeight);
        var root = canvas.GameObject;
        var scene = root.AddComponent<StartScene>();

        // Goes in first because it fills the whole canvas; the siblings added later lie over it.
        Image(root, "Background", StartSceneSprites.Background).Rect.Stretch();
        scene.AddSparkles(root);
        scene.AddTitle(root);
        scene.AddSpinner(root);
        scene.AddButton(root);
        AddNotice(root);

        Log.Info("开始场景已创建");
        return scene;
    }

    private void AddTitle(GameObject root)
    {
        var title = Node(root, "Title");
        title.GetOrAddComponent<UIRect>().SetAnchored(Anchor.Top, new Vector2(680, 220), new Vector2(0, 170));

        // The same text as the name below, 8 units lower and created first so it lies beneath.
        // Change both strings together.
        var shadow = Text(title, "Shadow", "招财合合乐", 92, Color.Hex("#070b1e").WithAlpha(0.55f));
        shadow.Rect.SetAnchored(Anchor.Top, new Vector2(680, 120), new Vector2(0, 8));
        var main = Text(title, "Name", "招财合合乐", 92, Color.Hex("#ffd84a"));
        main.Rect.SetAnchored(Anchor.Top, new Vector2(680, 120));
        main.OutlineWidth = 5;
        main.OutlineColor = Color.Hex("#5a2a08");

        var ribbon = Node(title, "Ribbon");
        var ribbonImage = ribbon.AddComponent<UIImage>();
        ribbonImage.Color = Color.Hex("#0b1130").WithAlpha(0.6f);
        ribbonImage.CornerRadius = 26;
        ribbonImage.OutlineWidth = 2;
        ribbonImage.OutlineColor = StartSceneSprites.GoldRim.WithAlpha(0.7f);
        ribbonImage.RaycastTarget = false;
        ribbonImage.Rect.SetAnchored(Anchor.Top, new Vector2(420, 52), new Vector2(0, 142));
        var subtitle = Text(ribbon, "Subtitle", "合成财神 · 金币滚滚来", 28, Color.Hex("#ffe9b0"));
        subtitle.Rect.Stretch();

        // A slow bob keeps the title alive while the player looks.
        title.MoveBy(new Vector3(0, 14, 0), 1.6f, Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Stacks glow, gear and coin around one centre, and also creates the status line that
    /// SetLoading rewrites.
    /// </summary>
    private void AddSpinner(GameObject root)
    {
        var spinner = Node(root, "Waitting");
        spinner.GetOrAddComponent<UIRect>().SetAnchored(Anchor.Center, new Vector2(300, 300), new Vector2(0, -40));

        var glow = Image(spinner, "Glow", StartSceneSprites.Glow);
        glow.Rect.SetAnchored(Anchor.Center, new Vector2(420, 420));
        glow.RaycastTarget = false;
        // Yoyo runs the tween forwards and then back, so a whole pulse from 1 to 1.12 and back
        // takes 2.8 seconds.
        glow.GameObject.ScaleTo(1.12f, 1.4f, Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var gear = Image(spinner, "ImgWaitting", StartSceneSprites.Gear);
        gear.Rect.SetAnchored(Anchor.Center, new Vector2(300, 300));
        gear.RaycastTarget = false;
        // Must be set before Spin, which rotates this object.
        _gear = gear.GameObject;
        Spin(GearTurnSeconds);

        // Covers the middle of the gear: 184 against 300 leaves a ring of 58 units visible. The
        // character is a child of the coin, so it pulses with it.
        var coin = Image(spinner, "Coin", StartSceneSprites.Coin);
        coin.Rect.SetAnchored(Anchor.Center, new Vector2(184, 184));
        coin.RaycastTarget = false;
        var fu = Text(coin.GameObject, "Fu", "福", 88, Color.Hex("#d2402f"));
        fu.Rect.Stretch(0, 0, 0, 8);
        fu.OutlineWidth = 3;
        fu.OutlineColor = Color.Hex("#fff2b0");
        coin.GameObject.ScaleTo(1.06f, 0.7f, Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // A child of the root, added after the spinner, so it lies over the glow. At full scale
        // the glow reaches 210 × 1.12 ≈ 235 units below its centre at -40, to about y 195, past
        // this line at 170.
        _status = Text(root, "Status", ReadyStatus, 28, Color.Hex("#c9d3ff"));
        _status.Rect.SetAnchored(Anchor.Center, new Vector2(620, 48), new Vector2(0, 170));
    }

    private void AddButton(GameObject root)
    {
        var go = Node(root, ButtonName);
        _buttonImage = go.AddComponent<UIImage>();
        // The starting look set here and in AddSpinner has to match SetLoading(false), because
        // Build does not call SetLoading.
        _buttonImage.SpriteName = StartSceneSprites.ButtonOrange;
        // Pivots the button on its centre, so the breathing scale grows evenly on all sides.
        _buttonImage.Rect.SetAnchored(Anchor.Bottom, StartSceneSprites.ButtonSize, new Vector2(0, -250), Anchor.Center);
        Button = go.AddComponent<UIButton>();
        Button.OnClick.AddListener(OnStartClicked);

        _buttonLabel = Text(go, "Label", StartText, 44, Color.White);
        _buttonLabel.Rect.Stretch(0, 0, 0, 14);
        _buttonLabel.OutlineWidth = 3;
        _buttonLabel.OutlineColor = StartSceneSprites.OrangeOutline;

        // Breathing, so the eye finds the button.
        go.ScaleTo(1.04f, 0.8f, Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void AddSparkles(GameObject root)
    {
        // X and Y are offsets from the screen centre with Y growing downwards, so -470 is near the
        // top. The differing delays keep the sparkles from fading in step.
        var places = new (float X, float Y, float Size, float Delay)[]
        {
            (-250, -470, 40, 0f), (240, -520, 30, 0.5f), (-200, -180, 26, 1.1f),
            (230, -120, 44, 0.3f), (-270, 120, 32, 0.8f), (260, 200, 28, 1.4f),
        };
        for (var i = 0; i < places.Length; i++)
        {
            var (x, y, size, delay) = places[i];
            var s = Image(root, "Sparkle" + i, StartSceneSprites.Sparkle);
            s.Rect.SetAnchored(Anchor.Center, new Vector2(size, size), new Vector2(x, y));
            s.RaycastTarget = false;
            // The fade starts from this value, so a sparkle swings between 0.2 and 1 and stays at
            // 0.2 until its delay has passed.
            s.GameObject.Alpha = 0.2f;
            s.GameObject.FadeTo(1f, 0.9f, Ease.InOutSine).SetDelay(delay).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private static void AddNotice(GameObject root)
    {
        var notice = Text(root, "Notice",
            "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。",
            20, Color.White.WithAlpha(0.6f));
        // Negative Y lifts the text 28 units off the bottom edge.
        notice.Rect.SetAnchored(Anchor.Bottom, new Vector2(680, 64), new Vector2(0, -28));
        notice.OutlineWidth = 2;
        notice.OutlineColor = Color.Hex("#080b1c");
    }

    /// <summary>
    /// The button stays clickable while loading, so this can run again before the earlier wait has
    /// ended.
    /// </summary>
    private void OnStartClicked()
    {
        Clicks++;
        Log.Info($"按钮被点击: {StartText} (第 {Clicks} 次)");
        SetLoading(true);
        // Restarts the wait instead of letting two timers run. With clicks at 0 and 1.5 seconds
        // the button returns at 3.5; without the cancel, the first timer would bring it back at 2.
        _backToReady?.Cancel();
        _backToReady = Host.Scheduler.After(LoadingSeconds, () => SetLoading(false));
    }

    /// <summary>
    /// Sets every state-dependent part from the one flag, so a new part that differs between the
    /// states belongs here.
    /// </summary>
    private void SetLoading(bool loading)
    {
        IsLoading = loading;
        _buttonImage.SpriteName = loading ? StartSceneSprites.ButtonBlue : StartSceneSprites.ButtonOrange;
        _buttonLabel.Text = loading ? LoadingText : StartText;
        _buttonLabel.OutlineColor = loading ? StartSceneSprites.BlueOutline : StartSceneSprites.OrangeOutline;
        _status.Text = loading ? LoadingStatus : ReadyStatus;
        Spin(loading ? GearTurnSecondsLoading : GearTurnSeconds);
    }

    /// <summary>Turns the gear forever, a full turn per period; a restart lands where it began, so no jump.</summary>
    private void Spin(float secondsPerTurn) =>
        _gear.RotateBy(360f, secondsPerTurn, Ease.Linear).SetLoops(-1, LoopType.Restart);

    /// <summary>
    /// The timer belongs to the host's scheduler, not to this component, so without the cancel it
    /// could still fire and call SetLoading on a destroyed screen.
    /// </summary>
    protected override void OnDestroy() => _backToReady?.Cancel();

    // ---- small builders ----

    private static GameObject Node(GameObject parent, string name) => parent.Host.CreateObject(name, parent);

    /// <summary>
    /// Leaves placement and raycasts to the caller; decorations turn RaycastTarget off themselves.
    /// </summary>
    private static UIImage Image(GameObject parent, string name, string sprite)
    {
        var image = Node(parent, name).AddComponent<UIImage>();
        image.SpriteName = sprite;
        return image;
    }

    private static UIText Text(GameObject parent, string name, string text, float size, Color color)
    {
        var t = Node(parent, name).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        // Keeps the lower limit from exceeding the requested size: a 92 title may go down to 20,
        // while the size 20 notice has no room to shrink.
        t.MinFontSize = Math.Min(20f, size);
        t.Color = color;
        return t;
    }
}
