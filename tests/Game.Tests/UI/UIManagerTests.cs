/*
 * Pins down how UIManager opens, stacks, hides and removes panels. AddUI takes an object from the
 * pool and links its UiObject record to a parent record, while the object itself hangs under a
 * canvas or a given parent; RemoveUI undoes both and renumbers the pop-ups left. Full panels form
 * a chain in which only the newest is visible, and pop-ups belong to the full panel they were
 * opened on. The tests open panels through UiFixture, which steps frames until the pool has
 * delivered, then compare records, sorting orders and scales.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.UI;
using static FortuneMerge.Game.Tests.UI.UiFixture;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Game.Tests.UI;

public class UIManagerTests
{
    [Fact]
    public void The_template_list_names_every_template_class_once()
    {
        // Reflection finds the concrete template classes, and the sequences are compared in order.
        // A template left out of the registry, listed twice or placed out of ordinal order by full
        // name fails here, so a new one must be entered at its sorted place.
        var found = typeof(UiTemplates).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false } && typeof(IUiTemplate).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        Assert.Equal(found, UiTemplateRegistry.All.Select(e => e.Type));
    }

    [Fact]
    public void Root_has_both_canvases_and_a_camera_and_starts_in_the_game_scene()
    {
        using var f = new UiFixture();
        var root = f.Host.Find("UIManager")!;
        Assert.Same(root.Find("WidthCanvas"), f.UI.WidthCanvas);
        Assert.Same(root.Find("HeightCanvas"), f.UI.HeightCanvas);
        Assert.NotNull(f.UI.WidthCanvas.GetComponent<Canvas>());
        Assert.Same(root.GetComponentInChildren<Camera2D>(), f.UI.CameraUI);
        Assert.Same(f.UI.LobbyScene, f.UI.mCurSceenUI);
        Assert.Equal((ESceneType.Game, ESceneType.Battle), (f.UI.LobbyScene.mCurSceneType, f.UI.BattleScene.mCurSceneType));
        // Asking for the root again returns the existing manager; a second one would split the
        // panel lists.
        Assert.Same(f.UI, UIManager.CreateRoot(f.Host));
    }

    [Fact]
    public void Pop_ups_sort_20_then_30_renumber_after_a_removal_and_belong_to_the_board_screen()
    {
        using var f = new UiFixture();
        var board = f.Open(Full, UiType.Full);
        var first = f.Open(Top, UiType.Top);
        var second = f.Open(Top, UiType.Top);

        Assert.Equal((20, 30), (Order(first), Order(second)));
        Assert.True(first.GetComponent<Canvas>()!.OverrideSorting);
        // Two trees are at work: in the scene the pop-up hangs under the canvas, while its record
        // hangs under the board's record. Removal follows the records.
        Assert.Same(f.UI.HeightCanvas, first.Parent);
        Assert.Same(Record(board), Record(first).mParent);
        Assert.Equal(new[] { Record(first), Record(second) }, Record(board).mChilds);
        Assert.Equal(1, first.GetComponent<CountingPanel>()!.Inits);

        f.UI.RemoveUI(first);
        Assert.True(Pooled(first));
        Assert.Equal(1, first.GetComponent<CountingPanel>()!.Removes);
        Assert.Equal(new[] { Record(second) }, Record(board).mChilds);
        // Renumbering starts at 10, not at the 20 given to the first pop-up opened. With one left
        // mCanvasOrder is 1, and the next pop-up gets 20, still above the survivor.
        Assert.Equal(10, Order(second));
        Assert.Equal(1, f.UI.mCurSceenUI.mCanvasOrder);

        // The pooled object comes back for the next one, with its record filled afresh.
        var third = f.Open(Top, UiType.Top);
        Assert.Same(first, third);
        Assert.Equal(20, Order(third));
        Assert.Equal(new[] { Record(second), Record(third) }, f.UI.mCurSceenUI.mAllTopUI);
    }

    [Fact]
    public void A_full_panel_over_another_hides_it_by_scale_and_removing_the_newer_shows_it_again()
    {
        using var f = new UiFixture();
        var older = f.Open(Full, UiType.Full);
        var newer = f.Open(Full, UiType.Full);
        var scene = f.UI.mCurSceenUI;

        // A covered panel is flattened to zero width and stays out of the pool, so it keeps its
        // state and comes back by resetting the scale.
        Assert.Equal(new Vector3(0, 1, 0), older.LocalScale);
        Assert.Equal(Vector3.One, newer.LocalScale);
        // mRootFullUI stays on the first full panel while CurFullActiveUI moves to the newest; the
        // mParent link is the way back when the newest goes.
        Assert.Same(Record(older), scene.mRootFullUI);
        Assert.Same(Record(newer), f.UI.CurFullActiveUI);
        Assert.Same(Record(older), Record(newer).mParent);

        // Only the current full panel can be removed.
        f.UI.RemoveUI(older);
        Assert.False(Pooled(older));

        f.UI.RemoveUI(newer);
        Assert.True(Pooled(newer));
        Assert.Equal(Vector3.One, older.LocalScale);
        Assert.Same(Record(older), f.UI.CurFullActiveUI);

        // The same call that was refused above works now, because the older panel has become the
        // current one. With it gone, both the current and the root reference must be null.
        f.UI.RemoveUI(older);
        Assert.Null(f.UI.CurFullActiveUI);
        Assert.Null(scene.mRootFullUI);
    }

    [Fact]
    public void Removing_a_panel_takes_everything_opened_on_it_and_a_covered_screen_stays_hidden()
    {
        using var f = new UiFixture();
        var board = f.Open(Full, UiType.Full);
        var popup = f.Open(Top, UiType.Top);
        GameObject? row = null;
        // The pop-up is passed twice, and the row ends up under it both in the scene and in the
        // records, as the two checks below show.
        f.UI.AddUI(Cell, popup, popup, UiType.Cell, (go, _) => row = go, []);
        f.Arrived(() => row, Cell);
        var cover = f.Open(Full, UiType.Full);

        Assert.Same(popup, row!.Parent);
        Assert.Same(Record(popup), Record(row).mParent);

        // A pop-up of the covered board screen closing does not bring the board back over the newer screen.
        f.UI.RemoveUI(popup);
        // Nobody removes the row by itself: it goes to the pool because its record is a child of
        // the pop-up's record.
        Assert.True(Pooled(popup) && Pooled(row));
        Assert.Equal(new Vector3(0, 1, 0), board.LocalScale);
        Assert.Empty(f.UI.mCurSceenUI.mAllTopUI);

        f.Open(Top, UiType.Top);
        // Clears the whole chain from the root full panel, not just the current one: the covered
        // board, the cover and the pop-up just opened on it all go, and the order counter returns
        // to 0.
        f.UI.RemvoeCurFullRootUI();
        Assert.True(Pooled(board) && Pooled(cover));
        Assert.Empty(f.UI.mCurSceenUI.mAllTopUI);
        Assert.Equal(0, f.UI.mCurSceenUI.mCanvasOrder);
        Assert.Null(f.UI.CurFullActiveUI);
    }

    [Fact]
    public void Removing_what_is_not_open_logs_and_changes_nothing()
    {
        using var f = new UiFixture();
        // Made directly on the canvas without AddUI, so the manager has no entry for it.
        var stray = f.Host.CreateObject("Stray", f.UI.HeightCanvas);
        f.UI.RemoveUI(stray);
        Assert.Contains("RemoveUI error: Stray", f.Log.Errors);
        Assert.Same(f.UI.HeightCanvas, stray.Parent);

        // Twice: the second removal must not hand the object to the pool again.
        var popup = f.Open(Top, UiType.Top);
        f.UI.RemoveUI(popup);
        // Emptied so that the error found below can come only from the second removal.
        f.Log.Clear();
        f.UI.RemoveUI(popup);
        Assert.Contains("RemoveUI error: " + popup.Name, f.Log.Errors);
        Assert.Empty(f.UI.mCurSceenUI.mAllTopUI);
        // One take and one return make 0. The pool is looked up by the object's name.
        Assert.Equal(0, FortuneMerge.Game.Res.PoolManager.Instance.GetPool(popup.Name)!.mUseCount);

        // A cell its parent no longer lists stays where it is.
        var board = f.Open(Full, UiType.Full);
        GameObject? cell = null;
        f.UI.AddUI(Cell, board, board, UiType.Cell, (go, _) => cell = go, []);
        f.Arrived(() => cell, Cell);
        // Breaks the link on one side only: the cell's record still names the board as parent, but
        // the board no longer lists the cell.
        Record(board).mChilds.Clear();
        f.UI.RemoveUI(cell);
        Assert.Contains(f.Log.Errors, e => e.StartsWith("未再父UI 查找到该子UI：正在移除的UI：Prefabs/UI/pkCell", StringComparison.Ordinal));
        Assert.False(Pooled(cell!));
    }

    [Fact]
    public void Order_markers_sit_above_their_pop_up_and_follow_the_renumbering()
    {
        using var f = new UiFixture();
        var first = f.Open(Top, UiType.Top);
        var second = f.Open(Top, UiType.Top);
        static int Marker(GameObject go) => go.Find("Inner")!.GetComponent<Canvas>()!.SortingOrder;

        // Each marker is its pop-up's order plus the template's offset of 3: 20 + 3 and 30 + 3.
        // After the removal the survivor drops to 10, so its marker must follow to 13.
        Assert.Equal((23, 33), (Marker(first), Marker(second)));
        f.UI.RemoveUI(first);
        Assert.Equal(13, Marker(second));
    }

    [Fact]
    public void A_full_top_panel_hides_the_screen_and_sorts_like_a_pop_up()
    {
        using var f = new UiFixture();
        var board = f.Open(Full, UiType.Full);
        // FullTop mixes both kinds: it flattens the board and becomes the current full panel, yet
        // it takes a sorting order and a place in the pop-up list. Removing it has to undo both
        // halves.
        var login = f.Open(Top, UiType.FullTop, UIMatchType.Width);

        Assert.Same(f.UI.WidthCanvas, login.Parent);
        Assert.Equal(new Vector3(0, 1, 0), board.LocalScale);
        Assert.Equal(20, Order(login));
        Assert.Same(Record(login), f.UI.CurFullActiveUI);

        f.UI.RemoveUI(login);
        Assert.True(Pooled(login));
        Assert.Equal(Vector3.One, board.LocalScale);
        Assert.Empty(f.UI.mCurSceenUI.mAllTopUI);
    }

    /// <summary>
    /// Only 1536x2048, with a width to height ratio of 0.75, matches by height; the others are
    /// 0.5625 or narrower and match by width. The factor is how much the board cameras' view height
    /// must grow.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, CanvasScaleMode.MatchWidth, 1.075f)]
    [InlineData(1080, 2340, CanvasScaleMode.MatchWidth, 1.0769f)]
    [InlineData(1536, 2048, CanvasScaleMode.MatchHeight, 1.075f)]
    [InlineData(720, 1440, CanvasScaleMode.MatchWidth, 1f)]
    public void The_screen_picks_the_canvas_match_once_and_widens_both_board_cameras(int w, int h, CanvasScaleMode match, float factor)
    {
        // The size has to be given to the fixture, which sets it before CreateRoot; the canvases
        // have picked their match by the time it returns.
        using var f = new UiFixture(new Vector2(w, h));
        Assert.Equal(match, f.UI.WidthCanvas.GetComponent<Canvas>()!.ScaleMode);
        Assert.Equal(match, f.UI.HeightCanvas.GetComponent<Canvas>()!.ScaleMode);

        var scene = f.Host.CreateObject("BattleScene");
        var main = f.Host.CreateObject("Camera", scene).AddComponent<Camera2D>();
        var top = f.Host.CreateObject("TopCamera", scene).AddComponent<Camera2D>();
        // Set before ScreenUnit is added, since this is the height it scales. The top camera gets
        // none here, yet must end equal to the main one.
        main.ViewHeight = 1000f;
        scene.AddComponent<ScreenUnit>();
        f.Frame();

        // The tolerance is one unit of view height, so 1075 and 1076.9 still count as different
        // results.
        Assert.Equal(1000f * factor, main.ViewHeight, 1f);
        Assert.Equal(main.ViewHeight, top.ViewHeight);
        Assert.Same(main, scene.GetComponent<ScreenUnit>()!.mMainCamera);
    }
}
