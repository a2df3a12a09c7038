/*
 * Plays script text against the booted game: ScriptLine.ParseAll makes the lines, ScriptRunner
 * feeds them in before each frame, and the tests read the outcome from the board, the coins, the
 * log and runner.Failures. The constructor leaves the login panel open; tests of the board first
 * run StartAsVisitor to get past it. A line that fails while running is recorded and the script
 * goes on, so finishing does not mean success and Failures has to be checked as well.
 * SaveManager.Instance and the ScriptVerbs registry are static and reach beyond one test's host.
 */
using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Net.Panels;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// Input scripts against the real game on a headless host: a first run (the login panel), played through
/// the script verbs and the real hit testing. The device has no network, so the visitor start goes
/// straight to the board.
/// </summary>
public sealed class InputScriptTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that a test can read back what the game has saved.
    /// </summary>
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly Host _host;
    private readonly MemoryLogSink _log = new();
    private readonly GameMain _main;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from its own host, preferences
    /// and first-run game.
    /// </summary>
    public InputScriptTests()
    {
        // Added before the host and the game exist, so messages from the start are caught too.
        // Dispose must take it out again, as the log is static.
        Log.AddLocalSink(_log);
        // A player who has been through the guide: the verbs play the board freely (the guide has its own test).
        _prefs.SetString(nameof(ESavePrefsType.GameGuide), "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r");
        _host = HeadlessHost.Create(_prefs, new DirectoryTextAssets(DirectoryTextAssets.FindContentRoot()),
            new FakeDevice { Reachability = Reachability.NotReachable });
        _main = GameBoot.Start(_host, new GameLaunchOptions
        {
            // Nothing listens on port 9, should anything be sent at all.
            ConfigureConfig = c =>
            {
                c.serverType = ServerType.Custom;
                c.customServerUrl = "http://127.0.0.1:9/pavro/";
            },
        });
        Assert.True(_host.RunUntil(() => Toggle is { ActiveInHierarchy: true }, 600), "the login panel did not open");
        // One more frame after the toggle appears, so that a test's first line does not run in the
        // very frame the panel opened.
        _host.Step(1f / 60f);
    }

    public void Dispose()
    {
        Log.RemoveLocalSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Searched for anew at each use and null once the panel is closed, so Agreed can be read just
    /// while the panel is up.
    /// </summary>
    private pkUILoginPanel? Panel =>
        _host.AllObjects().Select(o => o.GetComponent<pkUILoginPanel>()).FirstOrDefault(p => p is { GameObject.ActiveInHierarchy: true });
    private GameObject? Toggle => UITestDriver.Find(_host, "Toggle");
    private bool Agreed => Panel!.mToggle.IsOn;

    /// <summary>
    /// BeforeFrame comes before Step so that the input a line makes is there for the frame about to
    /// run. The default of 1200 frames is 20 seconds of game time; a script still running then
    /// fails the test. The finished runner is returned for its Failures.
    /// </summary>
    private ScriptRunner Run(string script, int maxFrames = 1200)
    {
        var runner = new ScriptRunner(_host, ScriptLine.ParseAll(script));
        for (var i = 0; i < maxFrames && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            _host.Step(1f / 60f);
        }
        Assert.True(runner.Finished, "the script did not finish");
        return runner;
    }

    /// <summary>
    /// Ends with a waitfor, so lines added after it find the buy button ready. The text has no
    /// final line break, which is why callers add "\n" before their own lines.
    /// </summary>
    private const string StartAsVisitor = """
        click Toggle
        click BeginGameButton
        waitfor BtnBuyTower
        """;

    [Fact]
    public void Parsing_skips_comments_and_blank_lines_and_keeps_quoted_words()
    {
        var lines = ScriptLine.ParseAll("# set up\n\n  WAIT 1.5\r\nclick \"Start Canvas/Big Button\"\nkey Escape # not a comment\n");
        Assert.Equal(3, lines.Count);
        // Skipped lines still count: after a comment and a blank line the first command is number
        // 3. The verb is lowered from "WAIT", while arguments keep their case.
        Assert.Equal((3, "wait"), (lines[0].Number, lines[0].Verb));
        Assert.Equal(["1.5"], lines[0].Args);
        Assert.Equal(["Start Canvas/Big Button"], lines[1].Args);
        Assert.Equal(4, lines[1].Number);
        // A # starts a comment just at the head of a line; after a command its words are ordinary
        // arguments.
        Assert.Equal(["Escape", "#", "not", "a", "comment"], lines[2].Args);
        // An unclosed quote stops the whole parse with an exception, unlike a bad verb or
        // argument, which becomes a failure when its line runs.
        Assert.Contains("line 2", Assert.Throws<FormatException>(() => ScriptLine.ParseAll("wait 1\nclick \"open")).Message);
    }

    [Fact]
    public void Wait_holds_the_next_line_for_game_time_and_click_ticks_the_agreement()
    {
        var t0 = _host.Time.Time;
        var runner = new ScriptRunner(_host, ScriptLine.ParseAll("wait 0.5\nclick Toggle\nwait 0.1"));
        // Stops about three frames short of the half second, so the click cannot have run yet and
        // the agreement must still be off.
        while (_host.Time.Time < t0 + 0.45)
        {
            runner.BeforeFrame();
            _host.Step(1f / 60f);
        }
        Assert.False(Agreed);

        for (var i = 0; i < 120 && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            _host.Step(1f / 60f);
        }
        Assert.True(runner.Finished);
        Assert.Empty(runner.Failures);
        Assert.True(Agreed);
        Assert.True(Panel!.mToggle.Checkmark!.ActiveInHierarchy);
    }

    [Fact]
    public void Press_and_release_in_design_coordinates_reach_the_toggle_through_hit_testing()
    {
        var center = UITestDriver.ScreenCenter(Toggle!);
        // The pointer moves 2 units between press and release, which must still count as a click
        // on the toggle.
        var runner = Run($"press {center.X} {center.Y}\nmove {center.X + 2} {center.Y}\nrelease {center.X + 2} {center.Y}");
        Assert.Empty(runner.Failures);
        Assert.True(Agreed);

        // The same gesture on the backdrop clicks nothing.
        Run("press 40 640\nrelease 40 640");
        // Had the backdrop gesture reached the toggle, it would have switched the agreement off
        // again.
        Assert.True(Agreed);
    }

    [Fact]
    public void Start_without_the_agreement_keeps_the_panel_and_a_button_behind_a_modal_is_a_failed_click()
    {
        // The click itself arrives, so no failure is recorded; it is the game that stays at the
        // login. The wait of 0.2 s gives 12 frames in which a wrong change would show.
        var runner = Run("click BeginGameButton\nwait 0.2");
        Assert.Empty(runner.Failures);
        Assert.True(Panel is { GameObject.ActiveInHierarchy: true });
        Assert.Equal(EGameFSM_Condition.Login, _main.CurGameStateType);

        // Order 1000 lays this canvas over the login panel, so the toggle is still found but the
        // blocker takes the press.
        var modal = Canvas.CreateRoot(_host, "Modal", CanvasScaleMode.MatchHeight, sortingOrder: 1000);
        _host.CreateObject("Blocker", modal.GameObject).AddComponent<UIBlocker>();
        runner = Run("click Toggle");
        Assert.False(Agreed);
        var failure = Assert.Single(runner.Failures);
        Assert.Contains("第 1 行", failure);
        Assert.Contains("点击没有到达", failure);
    }

    [Fact]
    public void Bad_lines_fail_one_by_one_and_the_script_goes_on()
    {
        var runner = Run("""
            click NoSuchButton
            fly away
            key Hyper
            press 10
            wait soon
            drag 0 1
            buy
            waitfor NoSuchPanel 0
            click Toggle
            """);
        Assert.Equal(8, runner.Failures.Count);
        Assert.Contains("找不到界面元素: NoSuchButton", runner.Failures[0]);
        Assert.Contains("未知指令 'fly'", runner.Failures[1]);
        Assert.Contains("未知按键 'Hyper'", runner.Failures[2]);
        Assert.Contains("需要 2 个参数", runner.Failures[3]);
        Assert.Contains("不是数字: 'soon'", runner.Failures[4]);
        // The board is not open while the login panel is up.
        Assert.Contains("棋盘还没有打开", runner.Failures[5]);
        Assert.Contains("棋盘还没有打开", runner.Failures[6]);
        Assert.Contains("秒内没有出现: NoSuchPanel", runner.Failures[7]);
        Assert.True(Agreed);
    }

    [Fact]
    public void Keys_reach_the_host_input_in_a_frame()
    {
        var seen = new KeyWatcher();
        // Added before the script runs, so that no key press goes unseen.
        _host.AddSystem(FrameStage.Input, seen);
        Run("key escape\nkey Back\nkey up\nkey Tab\nkey Delete");
        Assert.Equal([Key.Escape, Key.Back, Key.Up, Key.Tab, Key.Delete], seen.Keys);
    }

    [Fact]
    public void Registered_verbs_run_with_their_follow_up_steps_one_frame_each_before_the_next_line()
    {
        var frames = new List<long>();
        // The registry is static, but the handler writes to this test's own list. Each Then queues
        // a step for a later frame: if the verb runs in frame 100, the list becomes 100, 101, 102,
        // and mark adds -103.
        ScriptVerbs.Register("tap-twice", (c, args) =>
        {
            frames.Add(c.Host.Time.FrameCount);
            c.Then(ctx => frames.Add(ctx.Host.Time.FrameCount));
            c.Then(ctx => frames.Add(ctx.Host.Time.FrameCount));
        }, "tap-twice");
        // The negative number tells the next line's entry from the steps. Another test registers
        // "mark" too, so the later registration has to replace the earlier one.
        ScriptVerbs.Register("mark", (c, _) => frames.Add(-c.Host.Time.FrameCount));

        var runner = Run("tap-twice\nmark");
        Assert.Empty(runner.Failures);
        Assert.Equal(4, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
        Assert.Equal(-(frames[2] + 1), frames[3]);
        Assert.Contains("tap-twice", ScriptVerbs.Usages);
        Assert.Contains("drag FROM TO|sell", ScriptVerbs.Usages);
    }

    [Fact]
    public void The_line_after_a_waitfor_runs_in_the_frame_that_found_the_element()
    {
        var marked = new List<long>();
        ScriptVerbs.Register("mark", (c, _) => marked.Add(c.Host.Time.FrameCount));
        var runner = new ScriptRunner(_host, ScriptLine.ParseAll(StartAsVisitor + "\nmark"));
        long? found = null;
        // Stepped by hand instead of through Run, because the button must be looked at in each
        // frame before the script is.
        for (var i = 0; i < 1200 && !runner.Finished; i++)
        {
            // Where the button stands before the frame's script is what the waitfor sees.
            if (found == null && UITestDriver.Find(_host, "BtnBuyTower") is { } button && UITestDriver.IsReachable(_host, button))
                found = _host.Time.FrameCount;
            runner.BeforeFrame();
            _host.Step(1f / 60f);
        }
        Assert.True(runner.Finished, "the script did not finish");
        Assert.Empty(runner.Failures);
        Assert.NotNull(found);
        // The board came up frames after the start: the waitfor polled, and its next line did not wait a frame more.
        Assert.Equal([found.Value], marked);
    }

    [Fact]
    public void A_screenshot_without_a_window_is_skipped_with_a_warning()
    {
        // The skipped line leaves a warning in the log and no entry in Failures, and the next line
        // still runs.
        var runner = Run("screenshot shot.png\nclick Toggle");
        Assert.Empty(runner.Failures);
        Assert.True(_log.Contains("无窗口模式不能截图"));
        Assert.True(Agreed);
    }

    [Fact]
    public void A_script_starts_as_visitor_buys_two_merges_them_and_sells_the_result()
    {
        var runner = Run(StartAsVisitor + "\nbuy\nbuy\n");
        Assert.Empty(runner.Failures);
        Assert.False(Panel is { GameObject.ActiveInHierarchy: true });
        Assert.Equal(EGameFSM_Condition.Gaming, _main.CurGameStateType);
        // Purchases fill the first free cells, and a level of 0 means an empty one.
        Assert.Equal([1, 1, 0], Levels()[..3]);
        // Two purchases of level 1: the first at the start price, the second 7 % dearer.
        Assert.Equal(1000 - 100 - 107, (int)Coins());

        runner = Run("drag 0 1");
        Assert.Empty(runner.Failures);
        // Dropping cell 0 on its equal in cell 1 empties the first and raises the second to level
        // 2.
        Assert.Equal([0, 2, 0], Levels()[..3]);

        runner = Run("drag 1 sell");
        Assert.Empty(runner.Failures);
        Assert.All(Levels(), l => Assert.Equal(0, l));
        // After the purchases 793 coins were left; the sale adds 1500, giving the 2293 that the
        // log line below reports.
        Assert.Equal(1000 - 100 - 107 + 1500, (int)Coins());
        Assert.Contains(_log.Lines, l => l.Message == "脚本: 棋盘 [0 0 0 0 0 0 0 0 0 0 0 0] 金币 2293");

        // What the board and the coins look like in the store after the frame's flush.
        _host.Step(1f / 60f);
        var saved = _prefs.GetString(nameof(ESavePrefsType.IdelMecha));
        // The entry must exist and decode to an empty list: the sold piece is removed from the
        // save, not left there because nothing was written.
        Assert.NotNull(saved);
        Assert.Empty(PrefsListTool.Decode<SaveMechaInfo>(saved));
    }

    [Fact]
    public void Board_verbs_refuse_an_empty_cell_a_cell_off_the_board_and_a_covered_cell()
    {
        Assert.Empty(Run(StartAsVisitor + "\nbuy").Failures);

        var runner = Run("""
            drag 3 0
            drag 12 0
            drag 0 twelve
            drag -1 sell
            drag 0
            buy now
            """);
        // Collection demands exactly these six, in line order. The board has 12 cells numbered
        // from 0, so 12 is the first number past its end.
        Assert.Collection(runner.Failures,
            f => Assert.Contains("格子 3 上没有财神", f),
            f => Assert.Contains("没有这个格子: '12'", f),
            f => Assert.Contains("没有这个格子: 'twelve'", f),
            f => Assert.Contains("没有这个格子: '-1'", f),
            f => Assert.Contains("需要 2 个参数", f),
            f => Assert.Contains("需要 0 个参数", f));
        // The one piece bought at the start is still alone in cell 0: no refused line moved it,
        // and "buy now" bought nothing.
        Assert.Equal([1, 0], Levels()[..2]);

        // A pop-up over the board takes the press, as it would a finger's.
        var modal = Canvas.CreateRoot(_host, "Modal", CanvasScaleMode.MatchHeight, sortingOrder: 1000);
        _host.CreateObject("Blocker", modal.GameObject).AddComponent<UIBlocker>();
        runner = Run("drag 0 1\nbuy");
        Assert.Contains("被界面挡住", runner.Failures[0]);
        Assert.Contains("购买按钮点击没有到达", runner.Failures[1]);
        Assert.Equal([1, 0], Levels()[..2]);
    }

    [Fact]
    public void A_click_waits_until_its_element_stands_and_one_that_cannot_be_pressed_fails()
    {
        Assert.Empty(Run(StartAsVisitor).Failures);

        // The closed side menu holds its items off the screen; opened, an item is clicked once it has slid in.
        var runner = Run("click MenuTasks");
        // The closed menu's item exists, so the failure says it is off the screen and not that it
        // was not found.
        Assert.Contains("在屏幕之外", Assert.Single(runner.Failures));
        runner = Run("click Tab\nclick MenuTasks\nwaitfor BtnTabDaily");
        Assert.Empty(runner.Failures);
    }

    [Fact]
    public void A_buy_that_bought_nothing_is_a_failed_line()
    {
        Assert.Empty(Run(StartAsVisitor).Failures);
        // Passing the negated balance takes all the coins away, so the button can be pressed but
        // nothing can be paid.
        SaveManager.Instance!.SetPlayerMoney(-Coins(), true, false);
        var runner = Run("buy");
        Assert.Contains("没有买到: 金币不够", Assert.Single(runner.Failures));
        Assert.All(Levels(), l => Assert.Equal(0, l));
    }

    /// <summary>
    /// Reads the board afresh at each call; the index is the cell number that the drag verb uses.
    /// </summary>
    private int[] Levels() => PosManager.AllPos(_host).Select(p => p.FortuneLevel).ToArray();

    private static System.Numerics.BigInteger Coins() => SaveManager.Instance!.mPlayerData.PlayerMoney;

    private sealed class KeyWatcher : IFrameSystem
    {
        public List<Key> Keys { get; } = new();

        public void OnFrame(Host host)
        {
            // Keys pressed in one frame are added in the enum's order, those of different frames
            // in frame order. A key reported in two frames would be listed twice, so the exact
            // list also shows that a press lasts one frame.
            foreach (var k in Enum.GetValues<Key>())
                if (host.Input.WasKeyPressed(k)) Keys.Add(k);
        }
    }
}
