using System.Collections.Concurrent;
using System.Numerics;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Engine;

/// <summary>Where a system runs within a frame.</summary>
public enum FrameStage
{
    /// <summary>After the pointer and keys are read: UI routing.</summary>
    Input,
    /// <summary>After every Update: tweens and other animation.</summary>
    Animation,
    /// <summary>After destruction, last in the frame: storage flushes.</summary>
    EndOfFrame,
}

/// <summary>A piece of the host that runs once a frame at a fixed stage.</summary>
public interface IFrameSystem
{
    void OnFrame(Host host);
}

/// <summary>Platform services a host is given.</summary>
public sealed class HostServices
{
    public required IPreferenceStore Prefs { get; init; }
    public required ITextAssets Assets { get; init; }
    public required IDevice Device { get; init; }
    public required IAudioDevice Audio { get; init; }

    /// <summary>Where the run's log lines go; none given, to the sinks of the context that writes them (a test's).</summary>
    public ILoggerFactory? Logs { get; init; }

    /// <summary>The program's debug switch: with it on, every run writes its debug lines.</summary>
    public bool DebugLog { get; init; }
}

/// <summary>
/// The frame loop. One main thread calls <see cref="Step"/>; each frame runs, in this order:
/// posted work → input and UI routing → Start hooks → scheduled steps and timers → Update hooks →
/// animation (tweens) → LateUpdate hooks → deferred destruction → end-of-frame systems.
/// Other threads reach the main thread only through <see cref="Post"/>.
/// <para>
/// A host is a run: it owns the run's state (<see cref="State"/>), and static fronts of the game
/// (<c>Singleton&lt;T&gt;.Instance</c>, <c>GameDataCenter</c>, the tables, the event bus) read the state of
/// <see cref="Current"/>. Current is the host bound to the execution context: the constructor binds the
/// new host to the context that creates it, <see cref="Step"/> binds it to the context that steps it, and
/// <see cref="Bind"/> binds it explicitly (a test that switches between two hosts). The binding flows into
/// work that context starts (tasks, timers) and never leaks to another: there is no process-wide fallback,
/// so several hosts can run side by side in one process (parallel tests) and each front finds its own run.
/// Code that has an object or a component reaches its host directly, and should.
/// </para>
/// <para>
/// Deferring work, one way for each need: from another thread, <see cref="Post"/> (the game's front over it is
/// <c>MainTaskProcessor.AppendOneAction</c>, which adds a delay and a number of runs); work off the main thread
/// whose result comes back, <see cref="RunAsync{T}"/> (it posts the result); on the main thread, a step in the
/// next frame, <see cref="Scheduler.NextFrame"/>, and a step after a time or on a period,
/// <see cref="Scheduler.After"/> / <see cref="Scheduler.Every"/> (game time, or real time).
/// </para>
/// </summary>
public sealed class Host : IDisposable
{
    private static readonly AsyncLocal<Host?> Bound = new();

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startRunning = new();
    // The components with an Update or LateUpdate of their own, active and enabled, in tree order: walked again
    // only after the tree changed (an object added, moved, shown or hidden; a component added, removed, switched).
    private List<Component> _frameComponents = new();
    private int _treeVersion;
    private int _collectedVersion = -1;
    private readonly List<GameObject> _destroyQueue = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    // Set by Post, so a wait for work in flight wakes as soon as it has something to deliver.
    private readonly ManualResetEventSlim _postedSignal = new();
    private readonly Dictionary<FrameStage, List<IFrameSystem>> _systems = new();
    private readonly int _mainThreadId;
    private readonly ConcurrentDictionary<Type, ILogger> _loggers = new();
    private readonly ILogger _log;
    private int _pendingAsync;
    private bool _inFrame;

    public Host(HostServices services)
    {
        Services = services;
        Logs = new DebugSwitchLoggerFactory(services.Logs ?? Engine.Log.ContextFactory, () => services.DebugLog || DebugLog);
        _log = Logger<Host>();
        GameLog = Logs.CreateLogger(Engine.Log.Category);
        Time = new GameTime();
        Scheduler = new Scheduler(Time, Logger<Scheduler>());
        Input = new InputState();
        _mainThreadId = Environment.CurrentManagedThreadId;
        foreach (var s in Enum.GetValues<FrameStage>()) _systems[s] = new List<IFrameSystem>();
        _systems[FrameStage.EndOfFrame].Add(new PrefsFlushSystem());
        Bound.Value = this;
    }

    /// <summary>The host bound to the calling execution context, or null (none bound, or it was disposed).</summary>
    public static Host? Current => Bound.Value is { IsDisposed: false } h ? h : null;

    /// <summary>Binds this host to the calling execution context until the scope is disposed.</summary>
    public BindingScope Bind()
    {
        var previous = Bound.Value;
        Bound.Value = this;
        return new BindingScope(previous);
    }

    /// <summary>Puts back the binding that stood before <see cref="Bind"/>.</summary>
    public readonly struct BindingScope : IDisposable
    {
        private readonly Host? _previous;
        internal BindingScope(Host? previous) => _previous = previous;
        public void Dispose() => Bound.Value = _previous;
    }

    /// <summary>What this run owns; dropped when the host is disposed.</summary>
    public RunState State { get; } = new();

    /// <summary>The run's service component of type T, made on a root object of that name on first use.</summary>
    public T Service<T>(string objectName) where T : Component, new()
    {
        if (State.Find(typeof(T)) is T { IsDestroyed: false } cur) return cur;
        var made = CreateObject(objectName).AddComponent<T>();
        State.Set(typeof(T), made);
        return made;
    }

    public HostServices Services { get; }

    /// <summary>The run's loggers: its services' factory, with debug lines while the program's or the run's switch is on.</summary>
    public ILoggerFactory Logs { get; }

    /// <summary>The run's logger for a class of its own.</summary>
    public ILogger<T> Logger<T>() => (ILogger<T>)_loggers.GetOrAdd(typeof(T), static (_, logs) => new Logger<T>(logs), Logs);

    /// <summary>The same for a static class (which cannot be a type argument).</summary>
    public ILogger Logger(Type type) => _loggers.GetOrAdd(type, static (t, logs) => logs.CreateLogger(t), Logs);

    /// <summary>Where the game's static front (<see cref="Engine.Log"/>) writes this run's lines.</summary>
    internal ILogger GameLog { get; }
    public IPreferenceStore Prefs => Services.Prefs;
    public ITextAssets Assets => Services.Assets;
    public IDevice Device => Services.Device;
    public IAudioDevice Audio => Services.Audio;

    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public InputState Input { get; }
    public TemplateRegistry Templates { get; } = new();
    /// <summary>The sprites of the run; a window may bring a library whose pictures it started painting early.</summary>
    public SpriteLibrary Sprites { get; init; } = new();

    /// <summary>Size of the logical screen (design pixels of the window's 9:16 area).</summary>
    public Vector2 ScreenSize { get; set; } = new(720, 1280);

    /// <summary>Measures text for layout; the desktop renderer replaces the estimate.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    public IReadOnlyList<GameObject> Roots => _roots;
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    public bool IsDisposed { get; private set; }

    /// <summary>Asynchronous steps started and not yet delivered.</summary>
    public int PendingAsync => Volatile.Read(ref _pendingAsync);

    /// <summary>This run writes debug lines (its configuration's debug switch), whatever the program's switch says.</summary>
    public bool DebugLog { get; set; }

    /// <summary>Set to end the program's loop (a quit request).</summary>
    public bool QuitRequested { get; private set; }

    public event Action? Quitting;
    public event Action? Disposing;

    /// <summary>Raised once the run's objects are destroyed (their OnDestroy may still use the run's services), before its state is dropped.</summary>
    public event Action? Disposed;

    /// <summary>Raised with true when the program goes to the background (focus lost, minimised), false when it is back.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>In the background, as last told by <see cref="NotifyPause"/>.</summary>
    public bool IsPaused { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Set to end this run and start a fresh one on the same services (a save replaced as a whole).</summary>
    public bool RestartRequested { get; private set; }

    public void RequestRestart() => RestartRequested = true;

    public void AddSystem(FrameStage stage, IFrameSystem system) => _systems[stage].Add(system);
    public void RemoveSystem(FrameStage stage, IFrameSystem system) => _systems[stage].Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in _systems.Values)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>Runs work on the main thread at the start of the next frame. Any thread.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        _postedSignal.Set();
    }

    /// <summary>
    /// Waits until work has been posted for the next frame (an asynchronous result, say) or the timeout has run
    /// out; true when something is waiting. Main thread, between frames.
    /// </summary>
    public bool WaitForPosted(TimeSpan timeout)
    {
        if (!_posted.IsEmpty) return true;
        if (timeout > TimeSpan.Zero) _postedSignal.Wait(timeout);
        _postedSignal.Reset();
        return !_posted.IsEmpty;
    }

    /// <summary>
    /// Runs work off the main thread; its result (or failure) comes back on the main thread in a later frame.
    /// </summary>
    public void RunAsync<T>(Func<Task<T>> work, Action<T> onDone, Action<Exception>? onError = null)
    {
        Interlocked.Increment(ref _pendingAsync);
        Task.Run(async () =>
        {
            try
            {
                var result = await work().ConfigureAwait(false);
                Post(() => { Interlocked.Decrement(ref _pendingAsync); onDone(result); });
            }
            catch (Exception e)
            {
                Post(() =>
                {
                    Interlocked.Decrement(ref _pendingAsync);
                    if (onError != null) onError(e);
                    else _log.Error("异步任务失败: " + e.Message);
                });
            }
        });
    }

    /// <summary>A new empty object at the scene root.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) => new(this, name, parent);

    /// <summary>Builds an object from the template at path, or null when there is none.</summary>
    public GameObject? Instantiate(string path) => Templates.Load(path)?.Instantiate(this);

    /// <summary>The first object with that name at the root, or a path from a root ("UIManager/HeightCanvas").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.DestroyPending || r.Name != rootName) continue;
            if (slash < 0) return r;
            var f = r.Find(path[(slash + 1)..]);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>All objects, depth first in drawing order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of dt seconds (real time; game time is scaled).</summary>
    public void Step(float dt)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(Host));
        Bound.Value = this;
        _inFrame = true;
        try
        {
            Time.Advance(dt);

            // Only what was posted before the frame: work posted meanwhile waits, so a poll that posts itself again cannot hold the frame for ever.
            for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var a); n--) Guard(a, "主线程任务异常: ");

            Input.BeginFrame();
            RunSystems(FrameStage.Input);

            RunStarts();

            Scheduler.Run();

            if (_collectedVersion != _treeVersion) CollectActive();
            var frameComponents = _frameComponents;
            for (var i = 0; i < frameComponents.Count; i++)
            {
                var c = frameComponents[i];
                if (!c.IsActiveAndEnabled) continue;
                if (!c.Started) { c.InvokeStart(); if (!c.IsActiveAndEnabled) continue; }
                try { c.InvokeUpdate(); }
                catch (Exception e) { _log.Error($"{c.GetType().Name}.Update 异常 ({c.GameObject.Path}): {e}"); }
            }

            RunSystems(FrameStage.Animation);

            for (var i = 0; i < frameComponents.Count; i++)
            {
                var c = frameComponents[i];
                if (!c.IsActiveAndEnabled || !c.Started) continue;
                try { c.InvokeLateUpdate(); }
                catch (Exception e) { _log.Error($"{c.GetType().Name}.LateUpdate 异常 ({c.GameObject.Path}): {e}"); }
            }
            FlushDestroys();
            RunSystems(FrameStage.EndOfFrame);
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Steps frames of dt until the condition holds; false when maxFrames ran out first.
    /// While asynchronous work is in flight and has nothing to deliver, each frame waits a moment for it, and
    /// the whole wait for it is bounded by realTimeout.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float dt = 1f / 60f, TimeSpan? realTimeout = null)
    {
        var deadline = DateTime.UtcNow + (realTimeout ?? TimeSpan.FromSeconds(30));
        for (var frames = 0; frames < maxFrames;)
        {
            if (condition()) return true;
            if (PendingAsync > 0 && _posted.IsEmpty)
            {
                if (DateTime.UtcNow > deadline) return condition();
                // Work is on its way: frames go on while it comes (the game's own timers run meanwhile, as in
                // play), a millisecond apart, woken early by its reply.
                WaitForPosted(TimeSpan.FromMilliseconds(1));
            }
            Step(dt);
            frames++;
        }
        return condition();
    }

    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs game seconds in frames of dt.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f)
    {
        var n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        RunFrames(n, dt);
    }

    private void RunSystems(FrameStage stage)
    {
        var list = _systems[stage];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i].OnFrame(this); }
            catch (Exception e) { _log.Error($"{list[i].GetType().Name} 异常: {e}"); }
        }
    }

    private void RunStarts()
    {
        // Start hooks queued by other Start hooks run in the same pass.
        while (_startQueue.Count > 0)
        {
            _startRunning.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startRunning)
            {
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                try { c.InvokeStart(); }
                catch (Exception e) { _log.Error($"{c.GetType().Name}.Start 异常 ({c.GameObject.Path}): {e}"); }
            }
            _startRunning.Clear();
        }
    }

    /// <summary>Marks the frame's component list for a new walk (the tree changed).</summary>
    internal void TreeChanged() => _treeVersion++;

    /// <summary>Counts changes of the tree (objects, their order and activity, components) and of what takes the
    /// pointer (raycast targets, groups, canvas order): a hit list built from a walk is good while it stands.</summary>
    internal int TreeVersion => _treeVersion + _pointerTargetsVersion;

    private int _pointerTargetsVersion;

    /// <summary>Something that decides what takes the pointer changed (not the frame's component list).</summary>
    internal void PointerTargetsChanged() => _pointerTargetsVersion++;

    private void CollectActive()
    {
        // A change made while the list is walked takes effect in the next frame: the walk uses a fresh list.
        _frameComponents = new List<Component>(_frameComponents.Count);
        for (var i = 0; i < _roots.Count; i++) Collect(_roots[i]);
        _collectedVersion = _treeVersion;
    }

    private void Collect(GameObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].Enabled && comps[i].RunsEachFrame) _frameComponents.Add(comps[i]);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    // ---- roots and destruction ----

    internal void AddRoot(GameObject o)
    {
        _roots.Add(o);
        _treeVersion++;
    }

    internal void RemoveRoot(GameObject o)
    {
        _roots.Remove(o);
        _treeVersion++;
    }
    internal int RootIndex(GameObject o) => _roots.IndexOf(o);

    /// <summary>Destroys the object and its subtree at the end of this frame (at once outside a frame).</summary>
    public void Destroy(GameObject o)
    {
        if (o.IsDestroyed || o.DestroyPending) return;
        if (!_inFrame)
        {
            DestroyNow(o);
            return;
        }
        o.MarkDestroyPending();
        _destroyQueue.Add(o);
    }

    internal void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (!o.DestroyPending) o.MarkDestroyPending();
        DestroyTree(o);
        o.DetachFromParent();
    }

    private void FlushDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyTree(GameObject o)
    {
        for (var i = o.ChildCount - 1; i >= 0; i--) DestroyTree(o.GetChild(i));
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            try { c.InvokeDestroy(); }
            catch (Exception e) { _log.Error($"{c.GetType().Name}.OnDestroy 异常: {e}"); }
        }
        o.IsDestroyed = true;
    }

    private void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { _log.Error(what + e); }
    }

    /// <summary>Tells listeners the program went to the background or came back; repeats of the same state are dropped.</summary>
    public void NotifyPause(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        try { PauseChanged?.Invoke(paused); }
        catch (Exception e) { _log.Error("暂停处理异常: " + e); }
    }

    /// <summary>Tells listeners the program is closing (before the last flush).</summary>
    public void NotifyQuitting()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { _log.Error("退出处理异常: " + e); }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        try { Disposing?.Invoke(); }
        catch (Exception e) { _log.Error("释放异常: " + e); }
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        try { Prefs.Flush(); }
        catch (Exception e) { _log.Error("保存失败: " + e.Message); }
        try { Disposed?.Invoke(); }
        catch (Exception e) { _log.Error("释放异常: " + e); }
        IsDisposed = true;
        State.Close();
        if (Bound.Value == this) Bound.Value = null;
    }
}

/// <summary>Text size without a font: CJK characters are square, others a bit over half as wide.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch > 0x2E7F ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
        return new Vector2(w, fontSize * 1.2f);
    }
}
