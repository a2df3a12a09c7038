/*
 * Drives a headless host by hand and checks what its frame loop promises: hook order, the moment a
 * change to the object tree takes effect, lookup by name and path, world positions, work handed
 * back to the main thread, and where log lines go. Two probe components write their hook calls
 * into lists, and a test plants behaviour in them through OnUpdate, so that it runs in the middle
 * of a frame. The usual path is to create a host, build objects, step, then compare the list.
 * Every test makes and disposes its own host, and those that add a sink to the static Log take it
 * off again in a finally block.
 */
using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Engine.Tests.Core;

public class HostFrameTests
{
    /// <summary>
    /// Writes each hook call, prefixed with Tag, into Calls. Awake and OnEnable run inside
    /// AddComponent, so a Tag meant to show in them has to be set on the instance before it is
    /// added.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public string Tag = "";
        public Action? OnUpdate;
        protected override void Awake() => Calls.Add(Tag + "Awake");
        protected override void OnEnable() => Calls.Add(Tag + "OnEnable");
        protected override void Start() => Calls.Add(Tag + "Start");
        /// <summary>
        /// The call is recorded before OnUpdate runs, so an action that throws still leaves its
        /// "Update" in the list.
        /// </summary>
        protected override void Update() { Calls.Add(Tag + "Update"); OnUpdate?.Invoke(); }
        protected override void LateUpdate() => Calls.Add(Tag + "LateUpdate");
        protected override void OnDisable() => Calls.Add(Tag + "OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + "OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_a_fixed_order_within_and_across_frames()
    {
        using var host = HeadlessHost.Create();
        var go = host.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        // Adding the component is enough for Awake and OnEnable; Start waits for the first step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        host.Step(1 / 60f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);

        // The step taken while the object is inactive adds no Update, and coming back gives
        // OnEnable but no second Start, because Start runs once in a component's life.
        r.Calls.Clear();
        go.SetActive(false);
        host.Step(1 / 60f);
        go.SetActive(true);
        host.Step(1 / 60f);
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        host.Step(1 / 60f);
        go.Destroy(); // outside a frame: at once
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(go.IsDestroyed);
        Assert.Empty(host.Roots);
    }

    /// <summary>
    /// Logs its object's name on each Update, so one list shared by several of these shows the
    /// order in which the host visits the tree.
    /// </summary>
    private sealed class Order : Component
    {
        public List<string>? Log;
        public Action? OnUpdate;
        protected override void Update()
        {
            Log!.Add(Name);
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void Updates_follow_the_tree_as_it_changes_and_a_change_made_in_a_frame_counts_from_the_next()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        var parent = host.CreateObject("p");
        Order Add(string name, GameObject? under = null)
        {
            // Log is set only after AddComponent returns. That is early enough, since Update does
            // not run before the next step.
            var o = host.CreateObject(name, under ?? parent).AddComponent<Order>();
            o.Log = log;
            return o;
        }
        var a = Add("a");
        var b = Add("b");
        var c = Add("c");
        List<string> Frame()
        {
            log.Clear();
            host.Step(1 / 60f);
            // A copy is returned because the shared list is cleared by the next call.
            return [.. log];
        }

        Assert.Equal(["a", "b", "c"], Frame());
        c.GameObject.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Frame());
        // Two ways to silence a component: a's whole object goes inactive, while b's object stays
        // active and only its component is disabled. That difference is what lets d, placed under
        // b, update below.
        a.GameObject.SetActive(false);
        b.Enabled = false;
        Assert.Equal(["c"], Frame());
        a.GameObject.SetActive(true);
        Add("d", b.GameObject);   // under a disabled component's object: the object is active
        Assert.Equal(["c", "a", "d"], Frame());

        // Added, moved or hidden while the frame runs: the frame that runs keeps its list.
        c.OnUpdate = () =>
        {
            // Clearing the action first makes the change happen once; otherwise the following
            // frame would add another "e".
            c.OnUpdate = null;
            Add("e");
            a.GameObject.SetParent(null);
        };
        Assert.Equal(["c", "a", "d"], Frame());
        // With a moved out to the roots, p's subtree comes first: c, then d under the still
        // disabled b, then e. The new root a follows after p.
        Assert.Equal(["c", "d", "e", "a"], Frame());
    }

    [Fact]
    public void Find_skips_objects_waiting_to_be_destroyed_and_finds_their_replacements()
    {
        using var host = HeadlessHost.Create();
        var panel = host.CreateObject("Panel");
        var list = host.CreateObject("List", host.CreateObject("UI"));
        host.CreateObject("Row", list);
        GameObject? newPanel = null, newRow = null;
        // The action runs inside the step, where Destroy only marks an object. Lookups must skip a
        // marked object at once, so that a name can be reused in the same frame.
        host.CreateObject("k").AddComponent<Recorder>().OnUpdate = () =>
        {
            if (newPanel != null) return;
            panel.Destroy();
            list.Find("Row")!.Destroy();
            Assert.Null(host.Find("Panel"));
            Assert.Null(host.Find("UI/List/Row"));
            Assert.Null(list.FindDeep("Row"));
            newPanel = host.CreateObject("Panel");
            newRow = host.CreateObject("Row", list);
            Assert.Same(newPanel, host.Find("Panel"));
            Assert.Same(newRow, host.Find("UI/List/Row"));
        };
        // The end of the frame removes the marked objects; the lookups after it must still give
        // the replacements of the same name.
        host.Step(1 / 60f);
        Assert.True(panel.IsDestroyed);
        Assert.Same(newPanel, host.Find("Panel"));
        Assert.Same(newRow, list.FindDeep("Row"));
    }

    [Fact]
    public void Destroy_inside_a_frame_waits_for_the_end_of_the_frame_and_takes_the_subtree()
    {
        using var host = HeadlessHost.Create();
        var parent = host.CreateObject("p");
        var child = host.CreateObject("c", parent);
        var rc = child.AddComponent<Recorder>();
        var killer = host.CreateObject("k").AddComponent<Recorder>();
        // Inside the frame the parent is already hidden from Find but not yet destroyed; both it
        // and its child are gone once the step returns.
        killer.OnUpdate = () =>
        {
            parent.Destroy();
            Assert.False(parent.IsDestroyed);
            Assert.Null(host.Find("p"));
        };
        host.Step(1 / 60f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Contains("OnDestroy", rc.Calls);
    }

    [Fact]
    public void Component_added_during_update_starts_on_the_next_frame_before_its_first_update()
    {
        using var host = HeadlessHost.Create();
        Recorder? late = null;
        var spawner = host.CreateObject("s").AddComponent<Recorder>();
        spawner.OnUpdate = () =>
        {
            // The instance overload of AddComponent is used so that Tag is in place before Awake,
            // and the null check keeps the spawner from making another object in the second frame.
            if (late == null) late = host.CreateObject("late").AddComponent(new Recorder { Tag = "L" });
        };
        host.Step(1 / 60f);
        // Born in the middle of the first frame, the component has had Awake and OnEnable but
        // takes no further part in that frame.
        Assert.Equal(["LAwake", "LOnEnable"], late!.Calls);
        host.Step(1 / 60f);
        Assert.Equal(["LAwake", "LOnEnable", "LStart", "LUpdate", "LLateUpdate"], late.Calls);
    }

    [Fact]
    public void Hidden_parent_stops_updates_of_its_children()
    {
        using var host = HeadlessHost.Create();
        var hidden = host.CreateObject("Root");
        hidden.SetActive(false);
        var item = host.CreateObject("item");
        var r = item.AddComponent<Recorder>();
        host.Step(1 / 60f);
        // Drops the calls of the first, visible frame, so that only the effect of the move under
        // the hidden parent is left.
        r.Calls.Clear();
        item.SetParent(hidden);
        host.Step(1 / 60f);
        Assert.Equal(["OnDisable"], r.Calls);
        Assert.False(item.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and is untouched by the parent; ActiveInHierarchy
        // also takes the ancestors into account.
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void Find_by_name_and_path()
    {
        using var host = HeadlessHost.Create();
        var ui = host.CreateObject("UIManager");
        var canvas = host.CreateObject("HeightCanvas", ui);
        var panel = host.CreateObject("pkUIFightPanel", canvas);
        // The host's path starts at a root object, an object's path starts among its own children,
        // and FindDeep takes a bare name at any depth below.
        Assert.Same(panel, host.Find("UIManager/HeightCanvas/pkUIFightPanel"));
        Assert.Same(panel, ui.Find("HeightCanvas/pkUIFightPanel"));
        Assert.Same(panel, ui.FindDeep("pkUIFightPanel"));
        Assert.Null(ui.Find("HeightCanvas/missing"));
        // The panel lies below ui, so this parent would close a loop in the tree; it is refused.
        Assert.Throws<InvalidOperationException>(() => ui.SetParent(panel));
    }

    [Fact]
    public void World_position_follows_parent_scale_rotation_and_translation()
    {
        using var host = HeadlessHost.Create();
        var p = host.CreateObject("p");
        p.LocalPosition = new System.Numerics.Vector3(100, 50, 0);
        p.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        p.LocalRotation = 90;
        var c = host.CreateObject("c", p);
        c.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        // The parent's scale comes first, then its rotation, then its position: (10, 0) becomes
        // (20, 0), turned by 90 degrees (0, 20), and moved by (100, 50) it ends at (100, 70).
        var w = c.WorldPosition;
        Assert.Equal(100, w.X, 3);
        Assert.Equal(70, w.Y, 3);
        // Writing a world position runs the same steps backwards, so the parent's own position
        // comes out as local zero.
        c.WorldPosition = new System.Numerics.Vector3(100, 50, 0);
        Assert.Equal(0, c.LocalPosition.X, 3);
        Assert.Equal(0, c.LocalPosition.Y, 3);
    }

    [Fact]
    public void Posted_and_async_work_returns_on_the_main_thread_in_a_later_frame()
    {
        using var host = HeadlessHost.Create();
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        long ranInFrame = -1;
        host.RunAsync(async () => { await Task.Yield(); return 42; }, v =>
        {
            Assert.Equal(42, v);
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = host.Time.FrameCount;
        });
        // Read after RunAsync has returned: a callback run within that call could not have a later
        // frame number.
        var startFrame = host.Time.FrameCount;
        Assert.True(host.RunUntil(() => ranOn != null, 600));
        Assert.Equal(mainThread, ranOn);
        Assert.True(ranInFrame > startFrame);
        Assert.Equal(0, host.PendingAsync);

        Exception? failure = null;
        // Here the work throws before it yields a task; the exception still arrives at the error
        // callback rather than at the caller.
        host.RunAsync<int>(() => throw new InvalidOperationException("boom"), _ => { }, e => failure = e);
        Assert.True(host.RunUntil(() => failure != null, 600));

        var fromThread = false;
        var t = new Thread(() => host.Post(() => fromThread = true));
        t.Start();
        // Once the thread has ended its post is surely queued, so a single step is enough to run
        // it.
        t.Join();
        host.Step(1 / 60f);
        Assert.True(fromThread);
    }

    [Fact]
    public void Work_posted_by_posted_work_waits_for_the_next_frame()
    {
        using var host = HeadlessHost.Create();
        var frames = new List<long>();
        void Poll()
        {
            frames.Add(host.Time.FrameCount);
            // A poll that checks again next frame must not spin inside one frame.
            if (frames.Count < 3) host.Post(Poll);
        }
        host.Post(Poll);
        host.RunFrames(4);
        // The first step is frame 1 and each poll posts its successor into the next frame.
        // Emptying the queue until nothing was left would give 1, 1, 1. The fourth frame has
        // nothing to run.
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void A_runs_debug_switch_writes_its_debug_lines_and_no_other_runs()
    {
        var log = new MemoryLogSink();
        Log.AddLocalSink(log);
        try
        {
            using var quiet = HeadlessHost.Create();
            using var chatty = HeadlessHost.Create();
            chatty.DebugLog = true;
            // Bind makes a run the current one for the static Log until it is disposed, so the
            // same call is dropped here and written for the chatty run.
            using (quiet.Bind()) Log.Debug("quiet run");
            using (chatty.Bind())
            {
                Log.Debug("chatty run");
                // Work the run starts off its thread carries the run, and with it the switch.
                var work = new Thread(() => Log.Debug("chatty work"));
                work.Start();
                work.Join();
            }
            Assert.Equal(["chatty run", "chatty work"], log.Lines.Select(l => l.Message));
        }
        finally { Log.RemoveLocalSink(log); }
    }

    [Fact]
    public void A_run_handed_loggers_writes_its_lines_there_under_their_class_and_another_run_hears_none()
    {
        var mine = new MemoryLogSink();
        var theirs = new MemoryLogSink();
        var context = new MemoryLogSink();
        // This sink asks for debug lines too, so its staying empty at the end shows that a run
        // with its own loggers does not also write to the local sinks.
        Log.AddLocalSink(context, debug: true);
        try
        {
            using var quiet = HeadlessHost.Create(logs: mine);
            using var chatty = HeadlessHost.Create(logs: theirs, debugLog: true);
            quiet.CreateObject("bad").AddComponent<Recorder>().OnUpdate = () => throw new InvalidOperationException("hook failed");
            using (quiet.Bind())
            {
                quiet.Step(1 / 60f);
                Log.Info("游戏行");
                Log.Debug("静默调试行");
            }
            using (chatty.Bind()) Log.Debug("调试行");

            // Exactly two lines, in the order they happened: the failed hook under the host's
            // class name, then the information line under the general category. The debug line is
            // missing because this run's switch is off.
            Assert.Equal([typeof(Host).FullName!, Log.Category], mine.Categories);
            Assert.Contains("hook failed", mine.Lines[0].Message);
            Assert.Equal((LogLevel.Information, "游戏行"), mine.Lines[1]);
            // The program's switch turns the run's debug lines on, whatever the run's own says.
            Assert.Equal([(LogLevel.Debug, "调试行")], theirs.Lines);
            Assert.Empty(context.Lines);
        }
        finally { Log.RemoveLocalSink(context); }
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        var log = new MemoryLogSink();
        Log.AddLocalSink(log);
        try
        {
            using var host = HeadlessHost.Create();
            // The failing object is created first and so updates first; the good one's Update can
            // then only be there if the frame went on after the exception.
            var bad = host.CreateObject("bad").AddComponent<Recorder>();
            bad.OnUpdate = () => throw new InvalidOperationException("hook failed");
            var good = host.CreateObject("good").AddComponent<Recorder>();
            host.Step(1 / 60f);
            Assert.Contains("Update", good.Calls);
            Assert.Contains(log.Errors, e => e.Contains("hook failed"));
        }
        finally { Log.RemoveLocalSink(log); }
    }
}
