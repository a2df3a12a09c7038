/*
 * Plays a first run on a headless host, from the login panel to the end of the guide, with key
 * presses as the only input. The constructor boots the game with a device that reports no network
 * and steps it until the login panel is open, which the test relies on when it looks up the
 * panel's buttons. The test then works out the key presses from the live focus order, runs the
 * script frame by frame, and checks the board and the guide's progress.
 */
using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Net.Panels;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Desktop.Tests;

/// <summary>A first run played by an input script of key lines only: the login panel, then the first-run guide.</summary>
public sealed class KeysOnlyScriptTests : IDisposable
{
    private readonly Host _host;
    private readonly MemoryLogSink _log = new();
    private readonly GameMain _main;

    public KeysOnlyScriptTests()
    {
        Log.AddLocalSink(_log);
        _host = HeadlessHost.Create(new MemoryPreferenceStore(), new DirectoryTextAssets(DirectoryTextAssets.FindContentRoot()),
            new FakeDevice { Reachability = Reachability.NotReachable });
        _main = GameBoot.Start(_host, new GameLaunchOptions
        {
            ConfigureConfig = c =>
            {
                c.serverType = ServerType.Custom;
                c.customServerUrl = "http://127.0.0.1:9/pavro/";
            },
        });
        Assert.True(_host.RunUntil(() => UITestDriver.Find(_host, "Toggle") is { ActiveInHierarchy: true }, 600), "the login panel did not open");
        _host.Step(1f / 60f);
    }

    public void Dispose()
    {
        Log.RemoveLocalSink(_log);
        _host.Dispose();
    }

    [Fact]
    public void The_login_and_the_first_run_guide_are_played_with_key_lines_alone()
    {
        // The login panel's buttons in the ring's order (start, WeChat, the agreement box, the documents): Tab to the box, Up back to start.
        var order = UIFocusRing.Pressable(_host, UITestDriver.Find(_host, "BeginGameButton")!.GetComponentInParent<pkUILoginPanel>()!.GameObject)
            .Select(o => o.Name).ToList();
        // The first Tab lands on the first button, so reaching index i takes i + 1 presses: with
        // the box third (index 2) that is three Tabs, then two Ups back to start at index 0.
        var toToggle = order.IndexOf("Toggle") + 1;
        var backToStart = order.IndexOf("Toggle") - order.IndexOf("BeginGameButton");
        var script = string.Join("\n", Enumerable.Repeat("key Tab", toToggle)) + "\nkey Enter\n"
            + string.Join("\n", Enumerable.Repeat("key Up", backToStart)) + "\nkey Enter\n" + """
            guide 0 30
            key B
            key B
            guide 1
            key Space
            key Left
            key Space
            # the merge plays out as a player would watch it
            wait 1
            guide 2 30
            key B
            guide 3
            key Delete
            guide done
            """;
        Assert.DoesNotContain("click", script);
        var runner = new ScriptRunner(_host, ScriptLine.ParseAll(script));
        // At 60 frames a second, 6000 frames are 100 seconds of game time; the bound turns a stuck
        // script into a failed assertion instead of a hang.
        for (var i = 0; i < 6000 && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            _host.Step(1f / 60f);
        }
        Assert.True(runner.Finished, "the script did not finish: " + string.Join(" | ", runner.Failures));
        Assert.Empty(runner.Failures);
        Assert.Equal(EGameFSM_Condition.Gaming, _main.CurGameStateType);
        // Two of the three bought entities merged into the level 2 in cell 1; the third is gone
        // after the Delete key, leaving the other cells at 0.
        Assert.Equal([0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], Enumerable.Range(0, 12).Select(PosManager.Of(_host)!.Model!.LevelAt));
        // An index equal to the step count is one past the last step, so no step is left to play.
        Assert.Equal(GameGuideManager.Of(_host).Steps.Count, GameGuideManager.Of(_host).CurGuideIndex);
    }
}
