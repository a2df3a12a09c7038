using System.Numerics;

namespace FortuneMerge.Game.UI;

/// <summary>
/// Coins or stars flying in to their counter at the top of the board screen: a few fly icons, one every
/// <see cref="CreatTimer"/> seconds, then the panel goes away on its own.
/// <code>
/// UIManager.Of(host).AddUI(pkUIComeInPanel.TemplateName, UIMatchType.Height, UiType.Top,
///     (go, _) => go.GetComponent&lt;pkUIComeInPanel&gt;()!.SimpleToShow(ShowType.Coin, fromScreen, amount, false, 5), []);
/// </code>
/// </summary>
public sealed class pkUIComeInPanel : UIBase, IUiTemplate
{
    public const float ReflashTime = 1f;
    public const float CoinFlyTime = 1f;
    public const float CreatTimer = 0.2f;

    /// <summary>Where the counters sit on the board screen (design pixels); stars land on the star balance itself
    /// wherever it stands.</summary>
    public static readonly Vector2 CoinTarget = new(330, 70);
    public static readonly Vector2 StarTarget = new(666, 150);

    public static string TemplateName => "pkUIComeInPanel";

    public GameObject StarTrans = null!;
    public GameObject CoinTrans = null!;
    public GameObject mBg = null!;
    public ShowType NowShowType;
    public Vector2 OrgPos;
    public Vector2 TarPos;
    public long RewardCount;

    private readonly List<TimerHandle> _timers = new();

    /// <summary>Icons made so far by the current showing.</summary>
    public int IconsMade { get; private set; }

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var bg = UiKit.Box(root, "Bg", Engine.Rendering.Color.Black.WithAlpha(0.35f), 0f);
        bg.RaycastTarget = false;
        var panel = root.AddComponent<pkUIComeInPanel>();
        panel.mBg = bg.GameObject;
        panel.CoinTrans = Target(root, "CoinTrans", CoinTarget);
        panel.StarTrans = Target(root, "StarTrans", StarTarget);
        return root;
    }

    private static GameObject Target(GameObject root, string name, Vector2 at)
    {
        var go = UiKit.Node(root, name);
        go.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, new Vector2(60, 60), at - new Vector2(30, 30));
        return go;
    }

    /// <summary>Flies count icons from a screen point to the counter of the kind.</summary>
    public void SimpleToShow(ShowType kind, Vector2 origin, long count, bool showBg, int icons)
    {
        var target = kind == ShowType.Star ? StarBalance() ?? UiSpace.ScreenPoint(StarTrans) : UiSpace.ScreenPoint(CoinTrans);
        Show(kind, origin, target, count, showBg, icons);
    }

    /// <summary>The star balance the player reads (the board screen's red pill), where stars land while it stands.</summary>
    private Vector2? StarBalance() =>
        Host.AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && o.Name == FortuneMerge.Game.Cashout.Panels.pkUIBtnWithDrawNumber.ObjectName) is { } pill
            ? UiSpace.ScreenPoint(pill)
            : null;

    /// <summary>The same to a given screen point.</summary>
    public void InitToShow(ShowType kind, Vector2 origin, Vector2 target, long count, bool showBg, int icons) =>
        Show(kind, origin, target, count, showBg, icons);

    private void Show(ShowType kind, Vector2 origin, Vector2 target, long count, bool showBg, int icons)
    {
        CancelTimers();
        NowShowType = kind;
        OrgPos = origin;
        TarPos = target;
        RewardCount = count;
        IconsMade = 0;
        mBg.SetActive(showBg);
        var landing = kind == ShowType.Star ? StarTrans : CoinTrans;
        UiSpace.PlaceAt(landing, target);
        var wanted = Math.Max(1, icons);
        MakeIcon(landing);
        if (wanted > 1)
        {
            var made = 1;
            TimerHandle? every = null;
            every = Host.Scheduler.Every(CreatTimer, () =>
            {
                if (made >= wanted) { every?.Cancel(); return; }
                made++;
                MakeIcon(landing);
            }, CreatTimer, realTime: true);
            _timers.Add(every);
        }
        _timers.Add(Host.Scheduler.After(CoinFlyTime + ReflashTime, () => UIManager.Of(Host)?.RemoveUI(GameObject), realTime: true));
    }

    private void MakeIcon(GameObject landing)
    {
        IconsMade++;
        pkUIFlyIcon.Fly(GameObject, NowShowType, OrgPos, landing);
    }

    private void CancelTimers()
    {
        foreach (var t in _timers) t.Cancel();
        _timers.Clear();
    }

    public override void Removed() => CancelTimers();

    /// <summary>It goes by itself; Back closes what lies under it.</summary>
    public override bool ClosesOnBack => false;

    // Icons flying into their counter ask nothing of the player.
    public override bool IsPopup => false;

    /// <summary>Opens the panel and flies; the usual way in.</summary>
    public static void Open(Host host, ShowType kind, Vector2 origin, long count, int icons) =>
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top,
            (go, _) => go.GetComponent<pkUIComeInPanel>()?.SimpleToShow(kind, origin, count, false, icons), []);
}
