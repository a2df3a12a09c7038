using System.Numerics;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>
/// The shop: every level of the fortune table with its price. Levels up to a limit below the highest level
/// reached can be bought; the others are shown locked. Rows are made once per panel and then refreshed.
/// </summary>
public sealed class pkUIShopPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const float RowHeight = 150f;
    public const float TechRowHeight = 72f;
    public const float RowSpacing = 14f;
    public const float ScrollDelay = 0.5f;
    /// <summary>Rows above the highest level left in view when the list scrolls to it.</summary>
    public const int RowsAboveHighest = 7;

    public static string TemplateName => "pkUIShopPanel";

    /// <summary>The page the shop shows (nothing else reads it).</summary>

    public UIText TopTutilShopText = null!;
    public GameObject BuyTowerPanel = null!;
    public GameObject BuyTowerPanelContent = null!;
    public UIScrollList mList = null!;
    public readonly List<pkUIShopTowerItem> ShopTowerItems = new();
    public ShopType mNowShopType = ShopType.ShowNone;
    public float mContentSizeY;
    public float mOffset;

    private int _pendingRows;
    // Rows asked for by an earlier opening go back when they arrive; they never fill this one.
    private int _rowGeneration;
    private bool _open;
    private TimerHandle? _scroll;

    /// <summary>How many times the shop has been opened (its Init run).</summary>
    public int Openings { get; private set; }

    /// <summary>Rows asked for and not arrived yet.</summary>
    public int PendingRows => _pendingRows;

    /// <summary>
    /// Seconds after the board screen opens before the shop is made ahead: past the board's own first frames,
    /// and before a player can find the shop button.
    /// </summary>
    public const float PrepareDelay = 0.5f;

    /// <summary>
    /// Makes the panel and a row for every level ahead, idle in the pool (a few a frame, by the loader), so
    /// that no opening, the first included, builds them; the rows are filled once while idle, so the first
    /// opening runs nothing for the first time (prices, texts, states) either.
    /// </summary>
    public static void PrepareAhead(Host host)
    {
        var pool = PoolManager.Of(host);
        pool.PretreatmentPrefab(TemplateName, EPrefabType.UI, 1, null);
        pool.PretreatmentPrefab(pkUIShopTowerItem.TemplateName, EPrefabType.UI, FortuneC.GetCount(), () => FillIdleRows(host));
    }

    private static void FillIdleRows(Host host)
    {
        var pool = PoolManager.Of(host);
        var rows = pool.GetPool(pool.GetFullName(EPrefabType.UI, pkUIShopTowerItem.TemplateName));
        if (rows == null) return;
        var level = 0;
        foreach (var wrapper in rows.mPrefabs)
        {
            if (wrapper.PrefabState != EPrefabLiveState.NoUse) continue;
            var row = wrapper.mPrefab?.GetComponent<pkUIShopTowerItem>();
            // Each opening fills its rows again: this only runs that code once ahead.
            if (row != null) row.Init(level++ % FortuneC.GetCount() + 1);
        }
    }

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "UI_SHOP", Theme.PanelSize);
        var body = parts.Body.GetComponent<UIRect>()!;
        // The ranks' bonus display above the levels.
        var tech = UiKit.Node(parts.Body, "TechRow");
        tech.GetComponent<UIRect>()!.SetHorizontalBand(0f, TechRowHeight);
        host.Get<PanelPlugins>().BuildShopRankRow?.Invoke(tech);
        var list = UiKit.List(parts.Body, new Vector2(body.Size.X, body.Size.Y - TechRowHeight - RowSpacing), RowSpacing, "BuyTowerPanel");
        list.GameObject.GetComponent<UIRect>()!.Stretch(0, TechRowHeight + RowSpacing, 0, 0);

        var panel = root.AddComponent<pkUIShopPanel>();
        panel.TopTutilShopText = parts.Title;
        panel.BuyTowerPanel = list.GameObject;
        panel.BuyTowerPanelContent = list.Content.GameObject;
        panel.mList = list;
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        // The rank record keeps one shop refresh: the newest panel's.
        var rank = SaveManager.Of(Host)?.mSaveLevelDuanData;
        if (rank != null) rank.ReFlashShop = ReFlashAll;
    }

    protected override void Start()
    {
        mContentSizeY = RowHeight;
        mOffset = mList.Spacing;
    }

    /// <summary>Shows the levels page, refreshed, without an opening animation.</summary>
    public override void Init()
    {
        _open = true;
        Openings++;
        TopTutilShopText.Text = StrUtil.GetText("UI_SHOP");
        BtnClickLeftBtn();
        ReFlashAll();
        OpenPanel(PanelOpenType.NoAction);
    }

    /// <summary>The levels page (the only page with content).</summary>
    public void BtnClickLeftBtn()
    {
        mNowShopType = ShopType.ShowTower;
        BuyTowerPanel.SetActive(true);
        GameDataCenter.Of(Host)?.ShopShown(ShopType.ShowTower);
        if (ShopTowerItems.Count > 0 || _pendingRows > 0) return;

        var count = FortuneC.GetCount();
        var ui = UIManager.Of(Host);
        if (ui == null) return;
        var generation = _rowGeneration;
        for (var i = 0; i < count; i++)
        {
            var level = i + 1;
            _pendingRows++;
            ui.AddUI(pkUIShopTowerItem.TemplateName, BuyTowerPanelContent, GameObject, UiType.Cell,
                (row, _) => RowArrived(row, level, generation), []);
        }
        _scroll?.Cancel();
        _scroll = Host.Scheduler.After(ScrollDelay, ScrollToHighest);
    }

    private void RowArrived(GameObject row, int level, int generation)
    {
        var item = row.GetComponent<pkUIShopTowerItem>();
        // A row that arrives after the shop was closed goes straight back.
        if (generation != _rowGeneration)
        {
            UIManager.Of(Host)?.RemoveUI(row);
            return;
        }
        _pendingRows = Math.Max(0, _pendingRows - 1);
        if (!_open || item == null)
        {
            UIManager.Of(Host)?.RemoveUI(row);
            return;
        }
        item.Init(level);
        item.BuyAction = ReFlashAll;
        if (ShopTowerItems.Count < FortuneC.GetCount()) ShopTowerItems.Add(item);
    }

    /// <summary>Scrolls so the highest level reached sits a few rows below the top.</summary>
    public void ScrollToHighest()
    {
        _scroll = null;
        if (!_open) return;
        mList.RefreshLayout();
        var highest = GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 1;
        mList.ScrollOffset = (mContentSizeY + mOffset) * (highest - RowsAboveHighest);
    }

    /// <summary>Refreshes every row (after a purchase, and whenever the highest rank is stored).</summary>
    public void ReFlashAll()
    {
        foreach (var item in ShopTowerItems) item.ReFlashBuyState();
    }

    public void BtnClickClose()
    {
        ClosePanel();
        mNowShopType = ShopType.ShowNone;
    }

    protected override void OnRemoved()
    {
        _open = false;
        _scroll?.Cancel();
        _scroll = null;
        mNowShopType = ShopType.ShowNone;
        // The panel manager hands the rows back to the pool with the panel; the next opening makes them anew,
        // all of them, even when some of this opening's are still on their way.
        ShopTowerItems.Clear();
        _pendingRows = 0;
        _rowGeneration++;
    }
}
