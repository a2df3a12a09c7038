using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Desktop.Tests;

public sealed class InputScriptTests : IDisposable
{
    private readonly Host _host = HeadlessHost.Create();
    private readonly MemoryLogSink _log = new();
    private readonly StartScene _scene;

    public InputScriptTests()
    {
        Log.AddSink(_log);
        GameEntry.Start(_host, new GameLaunchOptions());
        _scene = UITestDriver.Find<StartScene>(_host, StartScene.RootName)!;
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    private ScriptRunner Run(string script, int maxFrames = 600)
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

    [Fact]
    public void Parsing_skips_comments_and_blank_lines_and_keeps_quoted_words()
    {
        var lines = ScriptLine.ParseAll("# set up\n\n  WAIT 1.5\r\nclick \"Start Canvas/Big Button\"\nkey Escape # not a comment\n");
        Assert.Equal(3, lines.Count);
        Assert.Equal((3, "wait"), (lines[0].Number, lines[0].Verb));
        Assert.Equal(["1.5"], lines[0].Args);
        Assert.Equal(["Start Canvas/Big Button"], lines[1].Args);
        Assert.Equal(4, lines[1].Number);
        Assert.Equal(["Escape", "#", "not", "a", "comment"], lines[2].Args);
        Assert.Contains("line 2", Assert.Throws<FormatException>(() => ScriptLine.ParseAll("wait 1\nclick \"open")).Message);
    }

    [Fact]
    public void Wait_holds_the_next_line_for_game_time_and_click_presses_the_start_button()
    {
        var runner = new ScriptRunner(_host, ScriptLine.ParseAll("wait 0.5\nclick StartButton\nwait 0.1"));
        while (_host.Time.Time < 0.45)
        {
            runner.BeforeFrame();
            _host.Step(1f / 60f);
        }
        Assert.Equal(0, _scene.Clicks);

        for (var i = 0; i < 120 && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            _host.Step(1f / 60f);
        }
        Assert.True(runner.Finished);
        Assert.Empty(runner.Failures);
        Assert.Equal(1, _scene.Clicks);
        Assert.True(_scene.IsLoading);
        Assert.Equal(StartScene.LoadingText, UITestDriver.Find<UIText>(_host, $"{StartScene.RootName}/{StartScene.ButtonName}/Label")!.Text);
        Assert.True(_log.Contains("按钮被点击"));

        _host.RunSeconds(StartScene.LoadingSeconds + 0.1f);
        Assert.False(_scene.IsLoading);
    }

    [Fact]
    public void Press_and_release_in_design_coordinates_reach_the_button_through_hit_testing()
    {
        var center = UITestDriver.ScreenCenter(UITestDriver.Find(_host, StartScene.ButtonName)!);
        var runner = Run($"press {center.X} {center.Y}\nmove {center.X + 2} {center.Y}\nrelease {center.X + 2} {center.Y}");
        Assert.Empty(runner.Failures);
        Assert.Equal(1, _scene.Clicks);

        // The same gesture far from the button clicks nothing.
        Run("press 40 640\nrelease 40 640");
        Assert.Equal(1, _scene.Clicks);
    }

    [Fact]
    public void A_button_behind_a_modal_layer_is_a_failed_click()
    {
        var modal = Canvas.CreateRoot(_host, "Modal", CanvasScaleMode.MatchHeight, sortingOrder: 100);
        _host.CreateObject("Blocker", modal.GameObject).AddComponent<UIBlocker>();

        var runner = Run("click StartButton");
        Assert.Equal(0, _scene.Clicks);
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
            click StartButton
            """);
        Assert.Equal(5, runner.Failures.Count);
        Assert.Contains("找不到界面元素: NoSuchButton", runner.Failures[0]);
        Assert.Contains("未知指令 'fly'", runner.Failures[1]);
        Assert.Contains("未知按键 'Hyper'", runner.Failures[2]);
        Assert.Contains("需要 2 个参数", runner.Failures[3]);
        Assert.Contains("不是数字: 'soon'", runner.Failures[4]);
        Assert.Equal(1, _scene.Clicks);
    }

    [Fact]
    public void Keys_reach_the_host_input_in_a_frame()
    {
        var seen = new KeyWatcher();
        _host.AddSystem(FrameStage.Input, seen);
        Run("key escape\nkey Back");
        Assert.Equal([Key.Escape, Key.Back], seen.Keys);
    }

    [Fact]
    public void Registered_verbs_run_with_their_follow_up_steps_one_frame_each_before_the_next_line()
    {
        var frames = new List<long>();
        ScriptVerbs.Register("tap-twice", (c, args) =>
        {
            frames.Add(c.Host.Time.FrameCount);
            c.Then(ctx => frames.Add(ctx.Host.Time.FrameCount));
            c.Then(ctx => frames.Add(ctx.Host.Time.FrameCount));
        }, "tap-twice");
        ScriptVerbs.Register("mark", (c, _) => frames.Add(-c.Host.Time.FrameCount));

        var runner = Run("tap-twice\nmark");
        Assert.Empty(runner.Failures);
        Assert.Equal(4, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
        Assert.Equal(-(frames[2] + 1), frames[3]);
        Assert.Contains("tap-twice", ScriptVerbs.Usages);
    }

    [Fact]
    public void A_screenshot_without_a_window_is_skipped_with_a_warning()
    {
        var runner = Run("screenshot shot.png\nclick StartButton");
        Assert.Empty(runner.Failures);
        Assert.True(_log.Contains("无窗口模式不能截图"));
        Assert.Equal(1, _scene.Clicks);
    }

    private sealed class KeyWatcher : IFrameSystem
    {
        public List<Key> Keys { get; } = new();

        public void OnFrame(Host host)
        {
            foreach (var k in Enum.GetValues<Key>())
                if (host.Input.WasKeyPressed(k)) Keys.Add(k);
        }
    }
}
