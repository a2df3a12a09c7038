using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Res;

/// <summary>
/// Compiles the game's code on a background thread while the first screens are up, so the first opening of
/// a panel, the first purchase or the first merge does not wait for the compiler on the main thread (it
/// cost 10–40 ms a frame of first use). Methods the main thread already ran are skipped by the runtime at
/// almost no cost, and a method the main thread needs while it is being compiled here is simply waited for,
/// so nothing runs twice. One warmer per run, started once the board stands; it stops when the run ends.
/// </summary>
public sealed class CodeWarmer
{
    private readonly Host _host;
    private readonly ILogger _log;
    private Assembly[]? _assemblies;
    private volatile bool _stopped;
    private readonly TaskCompletionSource<int> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Made once per run by the run's container; nothing is planned until <see cref="Plan"/>.</summary>
    public CodeWarmer(Host host)
    {
        _host = host;
        _log = host.Logger<CodeWarmer>();
    }

    /// <summary>Methods compiled (or found compiled) so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Ends with the number of methods prepared, when all are or the run ended first.</summary>
    public Task<int> Completion => _done.Task;

    /// <summary>The run's warmer, once planned.</summary>
    public static CodeWarmer? Of(Host host) => host.Get<CodeWarmer>() is { _assemblies: not null } w ? w : null;

    /// <summary>Whether its thread has been started.</summary>
    public bool Started { get; private set; }

    /// <summary>
    /// Plans compiling, in this order, every method of the given assemblies, for <see cref="Start()"/> to begin
    /// once the board stands (beside the start-up it would only compete with); a second plan for the same
    /// run keeps the first.
    /// </summary>
    public static CodeWarmer Plan(Host host, params Assembly[] assemblies)
    {
        var warmer = host.Get<CodeWarmer>();
        if (warmer._assemblies != null) return warmer;
        warmer._assemblies = assemblies;
        warmer._host.Disposing += warmer.Stop;
        return warmer;
    }

    /// <summary>Starts the run's planned warmer, if there is one and it has not started.</summary>
    public static void StartPlanned(Host host) => Of(host)?.Start();

    /// <summary>Starts compiling on a background thread of low priority; once only.</summary>
    public void Start()
    {
        if (Started || _stopped || _assemblies == null) return;
        Started = true;
        var thread = new Thread(Run) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>The assemblies of the game and the host layer, the game's first (its screens are what a player opens).</summary>
    public static Assembly[] GameAssemblies(params Type[] more) =>
        [typeof(CodeWarmer).Assembly, typeof(Host).Assembly, .. more.Select(t => t.Assembly).Distinct()];

    public void Stop() => _stopped = true;

    private void Run()
    {
        var start = Stopwatch.GetTimestamp();
        var prepared = 0;
        try
        {
            prepared = PrepareAll(start);
        }
        finally
        {
            _done.TrySetResult(prepared);
        }
    }

    private int PrepareAll(long start)
    {
        var prepared = 0;
        foreach (var assembly in _assemblies!)
            foreach (var type in TypesOf(assembly))
            {
                if (_stopped) return prepared;
                // Open generic code can only be compiled for its instantiations, which the runtime makes on use.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (Prepare(method)) prepared++;
                foreach (var ctor in type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (Prepare(ctor)) prepared++;
                Prepared = prepared;
            }
        _log.Debug($"代码已提前准备好: {prepared} 个方法, 用时 {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
        return prepared;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception)
        {
            // A method the runtime cannot compile ahead (a P/Invoke stub, a special shape) is compiled on first use as always.
            return false;
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
